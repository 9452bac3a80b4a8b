using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// An afterimage trail behind a moving UI image: every <see cref="m_CreateTime"/> seconds the image's
/// local position is recorded, and a copy of the image stands at each recent record, fading from opaque
/// to invisible over <see cref="m_DisableTime"/> seconds.
/// </summary>
public class ImageGhost : Component
{
    public class GhostElem
    {
        public float m_CurValue;
        public Vector3 m_Pos;

        public GhostElem()
        {
        }

        public GhostElem(float curValue, Vector3 pos)
        {
            m_CurValue = curValue;
            m_Pos = pos;
        }
    }

    public UiImage? m_MyImage;
    public float m_CreateTime = 0.1f;
    public float m_DisableTime = 0.4f;
    public bool m_IsSpawn;
    internal Spatial? m_MyTrans;
    float? m_curOffset = 0f;
    readonly List<GhostElem> m_ghostDataList = new();
    readonly List<UiImage> m_ghostImageList = new();

    /// <summary>The live records, oldest first.</summary>
    public IReadOnlyList<GhostElem> Records => m_ghostDataList;

    /// <summary>The copies that show the records.</summary>
    public IReadOnlyList<UiImage> Copies => m_ghostImageList;

    protected override void OnStarted()
    {
        m_MyImage ??= GetComponent<UiImage>();
        m_MyTrans = Spatial;
    }

    protected override void OnFrame()
    {
        if (m_MyImage is null || m_MyTrans is null)
            return;
        var delta = Clock.Delta;

        for (var i = m_ghostDataList.Count - 1; i >= 0; i--)
        {
            m_ghostDataList[i].m_CurValue -= delta / m_DisableTime;
            if (m_ghostDataList[i].m_CurValue <= 0f)
                m_ghostDataList.RemoveAt(i);
        }

        m_curOffset = (m_curOffset ?? 0f) + delta;
        if (m_curOffset > m_CreateTime)
        {
            m_curOffset -= m_CreateTime;
            m_ghostDataList.Add(new GhostElem(1f, m_MyTrans.LocalPosition));
        }

        if (m_ghostImageList.Count < m_ghostDataList.Count && m_MyTrans.Parent is { } parent)
        {
            var before = m_ghostImageList.Count;
            AddInstantiate(m_ghostImageList, m_MyImage.Owner, parent, m_ghostDataList.Count);
            // Afterimages trail behind the image, not over it.
            for (var i = before; i < m_ghostImageList.Count; i++)
                m_ghostImageList[i].Spatial.SiblingIndex = m_MyTrans.SiblingIndex;
        }

        for (var i = 0; i < m_ghostImageList.Count; i++)
        {
            var copy = m_ghostImageList[i];
            if (i < m_ghostDataList.Count)
            {
                var record = m_ghostDataList[i];
                copy.Owner.SetActive(true);
                var c = copy.Color;
                copy.Color = new ColorF(c.R, c.G, c.B, record.m_CurValue);
                copy.Spatial.LocalPosition = record.m_Pos;
            }
            else
                copy.Owner.SetActive(false);
        }
    }

    protected override void OnDisabled()
    {
        foreach (var copy in m_ghostImageList)
            World.Destroy(copy.Owner);
        m_ghostImageList.Clear();
    }

    /// <summary>Fills <paramref name="curList"/> with clones of <paramref name="source"/> under <paramref name="parentTrans"/> up to <paramref name="needNum"/> items.</summary>
    public List<T> AddInstantiate<T>(List<T> curList, SceneObject source, Spatial parentTrans, int needNum) where T : Component
    {
        while (curList.Count < needNum)
        {
            var clone = World.Clone(source, parentTrans);
            SetParent(clone.Spatial, parentTrans, false, true);
            if (clone.GetComponent<T>() is not { } item)
            {
                World.Destroy(clone);
                break;
            }

            curList.Add(item);
            // A copy must not trail copies of its own.
            if (clone.GetComponent<ImageGhost>() is { } ghost)
            {
                ghost.Enabled = false;
                World.Destroy(ghost);
            }
        }

        return curList;
    }

    public static void SetParent(Spatial childTran, Spatial parentTran, bool isRectTransformZero, bool isRotationZero)
    {
        childTran.SetParent(parentTran, keepWorld: true);
        childTran.LocalPosition = Vector3.Zero;
        childTran.LocalScale = Vector3.One;
        if (isRotationZero)
            childTran.LocalRotation = Quaternion.Identity;
        if (isRectTransformZero && childTran is UiRect rect)
        {
            rect.LocalPosition = Vector3.Zero;
            rect.SizeDelta = Vector2.Zero;
        }
    }
}
