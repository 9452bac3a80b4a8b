using System.Collections;
using Engine;
using Engine.UI;

/// <summary>
/// A flip-book on a UI image: shows the sprites of <see cref="SpriteList"/> one after another through
/// the image's override sprite, once (then hidden, destroyed or left, by <see cref="EndType"/>),
/// looping, or back and forth. A disabled one destroys its object <see cref="DestroyTime"/> seconds later.
/// </summary>
public class PlayFramePrefab : DestroyGCBase
{
    /// <summary>Which kind of image shows the frames; kept for the game logic, not read here.</summary>
    public enum PlayFrameImageType
    {
        Image = 0,
        RawImage = 1,
    }

    public UiImage? MyImage;
    public bool PlayOnEnable = true;
    public float PlayDelay;
    public List<SpritePrefab.SpriteData> SpriteList = new();
    public PlayFrameType PlayType = PlayFrameType.Once;
    public PlayFrameEndType EndType = PlayFrameEndType.Disable;
    public float PlaySpd = 0.09f;
    public float DestroyTime = 300f;
    Routine? mAnimStartCor;

    protected override void OnEnabled()
    {
        if (PlayOnEnable)
            Play();
    }

    public override void Init(string myName, Action? releaseCallback) => base.Init(myName, releaseCallback);

    public void Play()
    {
        mIsEnd = false;
        if (mAnimStartCor is not null)
            StopRoutine(mAnimStartCor);
        mAnimStartCor = StartRoutine(AnimStart());
    }

    /// <summary>Stops stepping; the frame shown stays.</summary>
    public void Stop()
    {
        if (mAnimStartCor is not null)
            StopRoutine(mAnimStartCor);
    }

    public IEnumerator AnimStart()
    {
        if (PlayDelay > 0.001f)
        {
            if (MyImage is not null)
                MyImage.Enabled = false;
            yield return Wait.Seconds(PlayDelay);
            if (MyImage is not null)
                MyImage.Enabled = true;
        }

        var first = 0;
        var last = SpriteList.Count - 1;
        var index = 0;
        switch (PlayType)
        {
            case PlayFrameType.Repeat:
                while (true)
                {
                    Show(index);
                    index = index == last ? first : index + 1;
                    yield return Wait.Seconds(PlaySpd);
                }

            case PlayFrameType.PingPong:
                var d = 1;
                while (true)
                {
                    Show(index);
                    // Turn at either end, showing the end frames once; one frame (or none) stays put.
                    if (last <= 0)
                        index = 0;
                    else
                    {
                        if (index + d > last || index + d < first)
                            d = -d;
                        index += d;
                    }

                    yield return Wait.Seconds(PlaySpd);
                }

            case PlayFrameType.PingPongOnce:
                // Forward, then back to the first frame without showing the last twice.
                for (index = 0; index <= last; index++)
                {
                    Show(index);
                    yield return Wait.Seconds(PlaySpd);
                }

                for (index = last - 1; index >= 0; index--)
                {
                    Show(index);
                    yield return Wait.Seconds(PlaySpd);
                }

                End();
                yield break;

            default:
                for (index = 0; index <= last; index++)
                {
                    Show(index);
                    yield return Wait.Seconds(PlaySpd);
                }

                End();
                yield break;
        }
    }

    void Show(int index)
    {
        if (MyImage is not null)
            MyImage.OverrideSprite = GetSprite(index);
    }

    void End()
    {
        mIsEnd = true;
        switch (EndType)
        {
            case PlayFrameEndType.Destroy:
                World.Destroy(Owner);
                break;
            case PlayFrameEndType.Disable:
                Owner.SetActive(false);
                break;
        }
    }

    public UiSprite? GetSprite(int keyIndex)
    {
        if (keyIndex >= 0 && keyIndex < SpriteList.Count)
            return SpriteList[keyIndex]?.Sp;
        TDebug.LogErrorFormat("没有此sprite keyIndex: {0}", keyIndex);
        return null;
    }

    protected override void OnDisabled()
    {
        // The engine keeps a switched-off component's routines running; a flip-book switched off stops.
        Stop();
        if (DestroyTime > 0f)
            CallLater(nameof(DestroySelf), DestroyTime);
    }

    void DestroySelf()
    {
        CancelAllCalls();
        World.Destroy(Owner);
    }

    protected override void OnDestroyed() => mReleaseCallback?.Invoke();
}
