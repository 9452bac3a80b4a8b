/*
 * Draws a sprite or plain colour as one quad, a nine-quad grid, a cut quad or a triangle fan.
 * Property setters only store the value and mark the graphic dirty; the base class's Rebuild later
 * calls BuildMesh, which picks the shape from the kind and fill method. The sprite in use also
 * decides the texture and the preferred size, so changing it marks layout and material as well as
 * vertices. Vector4 texture coordinates hold the minimum corner in X and Y and the maximum in Z
 * and W.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>A sprite (or plain colour) drawn over the rectangle, whole or filled in part.</summary>
public class UiImage : UiPreferredSizeGraphic
{
    [EditorField] UiSprite? sprite;
    [EditorField] UiSprite? overrideSprite;
    [EditorField] UiImageKind kind;
    [EditorField] UiFillMethod fillMethod;
    /// <summary>
    /// The starting side. Linear fills only tell 1 (right or top) from everything else (left or
    /// bottom); radial fills use the low two bits.
    /// </summary>
    [EditorField] int fillOrigin;
    [EditorField] float fillAmount = 1f;
    [EditorField] bool fillClockwise = true;

    public UiSprite? Sprite
    {
        get => sprite;
        set
        {
            if (ReferenceEquals(sprite, value))
                return;
            sprite = value;
            SetAllDirty();
        }
    }

    /// <summary>When set, drawn instead of <see cref="Sprite"/>.</summary>
    public UiSprite? OverrideSprite
    {
        get => overrideSprite;
        set
        {
            if (ReferenceEquals(overrideSprite, value))
                return;
            overrideSprite = value;
            SetAllDirty();
        }
    }

    /// <summary>The sprite that is drawn: the override when set, else the sprite.</summary>
    public UiSprite? ActiveSprite => overrideSprite ?? sprite;

    public UiImageKind Kind
    {
        get => kind;
        set => Set(ref kind, value);
    }

    public UiFillMethod FillMethod
    {
        get => fillMethod;
        set => Set(ref fillMethod, value);
    }

    public int FillOrigin
    {
        get => fillOrigin;
        set => Set(ref fillOrigin, value);
    }

    /// <summary>0..1; values outside are clamped.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => Set(ref fillAmount, MathEx.Clamp01(value));
    }

    public bool FillClockwise
    {
        get => fillClockwise;
        set => Set(ref fillClockwise, value);
    }

    /// <summary>
    /// Marks only the vertices, because the fields set through here affect neither the preferred
    /// size nor the texture. Equal values return early and cause no rebuild.
    /// </summary>
    void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        SetVerticesDirty();
    }

    public override UiTexture MainTexture => ActiveSprite?.Texture ?? UiTexture.White;

    public override float PixelsPerUnit
    {
        get
        {
            var s = ActiveSprite;
            // A sprite at 200 pixels per unit on a canvas with reference 100 gives 2, so 64 sprite
            // pixels prefer 32 units. Without a canvas the reference is 100.
            var reference = Canvas?.ReferencePixelsPerUnit ?? 100f;
            return s is null ? 1f : s.PixelsPerUnit / reference;
        }
    }

    public override float PreferredWidth => ActiveSprite is { } s ? s.FullSize.X / PixelsPerUnit : 0f;

    public override float PreferredHeight => ActiveSprite is { } s ? s.FullSize.Y / PixelsPerUnit : 0f;

    /// <summary>Sizes the rectangle to the sprite's pixels at the canvas's reference pixels per unit.</summary>
    public void SetNativeSize()
    {
        // Without a sprite both preferred sizes are 0, so going on would set a zero SizeDelta.
        if (ActiveSprite is null)
            return;
        var r = Rect;
        r.AnchorMax = r.AnchorMin;
        r.SizeDelta = new Vector2(PreferredWidth, PreferredHeight);
        SetAllDirty();
    }

    protected override void BuildMesh(UiMeshBuilder mesh)
    {
        mesh.Clear();
        var r = DrawingRect();
        var uv = ActiveSprite?.OuterUv ?? new Vector4(0f, 0f, 1f, 1f);
        Color32 c = Color;
        if (kind == UiImageKind.Simple)
        {
            Quad(mesh, r, uv, c);
            return;
        }

        if (kind == UiImageKind.Sliced)
        {
            // Takes the whole rectangle, not the padded one, so trimmed padding has no effect on
            // sliced images.
            Sliced(mesh, PixelAdjustedRect, c);
            return;
        }

        // Leaves the mesh empty, as it was cleared above; simple and sliced images have returned
        // by now and ignore the fill amount.
        if (fillAmount <= 0f)
            return;
        switch (fillMethod)
        {
            case UiFillMethod.Horizontal:
            case UiFillMethod.Vertical:
                Linear(mesh, r, uv, c);
                break;
            case UiFillMethod.Radial360:
                Radial(mesh, r, uv, c);
                break;
        }
    }

    /// <summary>The rectangle inset by the sprite's trimmed padding, scaled to the rectangle's size.</summary>
    RectF DrawingRect()
    {
        var r = PixelAdjustedRect;
        if (ActiveSprite is not { } s || s.Padding == Vector4.Zero)
            return r;
        var full = s.FullSize;
        var p = s.Padding;
        // Padding is in pixels of the full sprite: left, bottom, right, top. With a rectangle 200
        // wide, a full width of 100 and a left padding of 10, the left edge moves in by 20.
        var x0 = r.XMin + r.Width * p.X / full.X;
        var y0 = r.YMin + r.Height * p.Y / full.Y;
        var x1 = r.XMax - r.Width * p.Z / full.X;
        var y1 = r.YMax - r.Height * p.W / full.Y;
        return RectF.FromMinMax(x0, y0, x1, y1);
    }

    /// <summary>
    /// Nine quads: the borders (sprite pixels ÷ pixels per unit) keep their size and show the sprite's
    /// border texels; a rectangle narrower than both borders shrinks them in proportion.
    /// </summary>
    void Sliced(UiMeshBuilder mesh, RectF r, Color32 c)
    {
        if (ActiveSprite is not { } s || s.Border == Vector4.Zero)
        {
            Quad(mesh, r, ActiveSprite?.OuterUv ?? new Vector4(0f, 0f, 1f, 1f), c);
            return;
        }

        var ppu = PixelsPerUnit;
        var b = s.Border / ppu;
        // Borders of 30 and 30 in a width of 40 give 40 / 60, so each becomes 20 and the middle
        // column has no width. The test against zero prevents a division by zero when a borderless
        // axis has a negative size.
        var fitX = b.X + b.Z > r.Width && b.X + b.Z > 0f ? r.Width / (b.X + b.Z) : 1f;
        var fitY = b.Y + b.W > r.Height && b.Y + b.W > 0f ? r.Height / (b.Y + b.W) : 1f;
        b = new Vector4(b.X * fitX, b.Y * fitY, b.Z * fitX, b.W * fitY);
        Span<float> xs = [r.XMin, r.XMin + b.X, r.XMax - b.Z, r.XMax];
        Span<float> ys = [r.YMin, r.YMin + b.Y, r.YMax - b.W, r.YMax];
        var outer = s.OuterUv;
        var inner = s.InnerUv;
        // These cuts pair index by index with xs and ys, so each cell takes its texels from the
        // matching sprite region, even when the borders were shrunk.
        Span<float> us = [outer.X, inner.X, inner.Z, outer.Z];
        Span<float> vs = [outer.Y, inner.Y, inner.W, outer.W];
        for (var x = 0; x < 3; x++)
        {
            for (var y = 0; y < 3; y++)
                Quad(mesh, RectF.FromMinMax(xs[x], ys[y], xs[x + 1], ys[y + 1]), new Vector4(us[x], vs[y], us[x + 1], vs[y + 1]), c);
        }
    }

    static void Quad(UiMeshBuilder mesh, RectF r, Vector4 uv, Color32 c) =>
        mesh.AddRect(new Vector2(r.XMin, r.YMin), new Vector2(r.XMax, r.YMax), c, new Vector2(uv.X, uv.Y), new Vector2(uv.Z, uv.W));

    /// <summary>
    /// Cuts position and texture coordinates by the same fraction, so the picture is uncovered
    /// rather than squeezed. For x from 0 to 200, u from 0 to 1, amount 0.25 and origin 1, the quad
    /// runs from x 150 to 200 and u 0.75 to 1.
    /// </summary>
    void Linear(UiMeshBuilder mesh, RectF r, Vector4 uv, Color32 c)
    {
        float x0 = r.XMin, y0 = r.YMin, x1 = r.XMax, y1 = r.YMax;
        float u0 = uv.X, v0 = uv.Y, u1 = uv.Z, v1 = uv.W;
        var a = fillAmount;
        if (fillMethod == UiFillMethod.Horizontal)
        {
            if (fillOrigin == 1)
            {
                x0 = x1 - (x1 - x0) * a;
                u0 = u1 - (u1 - u0) * a;
            }
            else
            {
                x1 = x0 + (x1 - x0) * a;
                u1 = u0 + (u1 - u0) * a;
            }
        }
        else if (fillOrigin == 1)
        {
            y0 = y1 - (y1 - y0) * a;
            v0 = v1 - (v1 - v0) * a;
        }
        else
        {
            y1 = y0 + (y1 - y0) * a;
            v1 = v0 + (v1 - v0) * a;
        }

        Quad(mesh, RectF.FromMinMax(x0, y0, x1, y1), new Vector4(u0, v0, u1, v1), c);
    }

    /// <summary>A fan from the centre over the swept part of the rectangle's outline.</summary>
    void Radial(UiMeshBuilder mesh, RectF r, Vector4 uv, Color32 c)
    {
        var center = r.Center;
        // Start direction: bottom, right, top, left; angles measured counter-clockwise from +x.
        var start = (fillOrigin & 3) switch
        {
            0 => -MathF.PI / 2f,
            1 => 0f,
            2 => MathF.PI / 2f,
            _ => MathF.PI,
        };
        var sweep = fillAmount * 2f * MathF.PI * (fillClockwise ? -1f : 1f);
        // Corners split the outline; sample at each corner the sweep passes plus both ends.
        var angles = new List<float> { 0f };
        var corners = new[] { MathF.Atan2(r.Height, r.Width), MathF.Atan2(r.Height, -r.Width), MathF.Atan2(-r.Height, -r.Width), MathF.Atan2(-r.Height, r.Width) };
        var total = MathF.Abs(sweep);
        foreach (var corner in corners)
        {
            var d = fillClockwise ? start - corner : corner - start;
            // The remainder keeps the sign of its left operand, so a turn is added and the
            // remainder taken again to land in 0 to 2π. For example, -π/4 becomes 7π/4.
            d = ((d % (2f * MathF.PI)) + 2f * MathF.PI) % (2f * MathF.PI);
            // Corners that coincide with either end are left out, as they would add triangles
            // without area.
            if (d > 1e-5f && d < total - 1e-5f)
                angles.Add(d);
        }

        angles.Add(total);
        // Corners are listed in a fixed order whatever the start, while the fan joins neighbours.
        // On a square, a clockwise half fill from the bottom gives 0, π/4, 3π/4 and π, hence three
        // triangles.
        angles.Sort();
        var ci = mesh.VertexCount;
        mesh.AddVertex(new Vector3(center, 0f), c, UvAt(center, r, uv));
        var first = mesh.VertexCount;
        foreach (var d in angles)
        {
            var angle = start + (fillClockwise ? -d : d);
            var p = OnOutline(r, center, angle);
            mesh.AddVertex(new Vector3(p, 0f), c, UvAt(p, r, uv));
        }

        // Stops one short because each triangle uses points i and i + 1. Swapping them for
        // counter-clockwise fills keeps the same winding in both directions.
        for (var i = first; i < mesh.VertexCount - 1; i++)
        {
            if (fillClockwise)
                mesh.AddTriangle(ci, i, i + 1);
            else
                mesh.AddTriangle(ci, i + 1, i);
        }
    }

    /// <summary>
    /// Follows the ray from the centre until it meets the nearer of the vertical and horizontal
    /// sides. A direction almost parallel to one pair gets a huge distance there, so the other pair
    /// decides: at angle 0 in a 200 by 100 rectangle the distance is 100.
    /// </summary>
    static Vector2 OnOutline(RectF r, Vector2 center, float angle)
    {
        var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var hx = r.Width / 2f;
        var hy = r.Height / 2f;
        var tx = MathF.Abs(dir.X) < 1e-6f ? float.MaxValue : hx / MathF.Abs(dir.X);
        var ty = MathF.Abs(dir.Y) < 1e-6f ? float.MaxValue : hy / MathF.Abs(dir.Y);
        return center + dir * MathF.Min(tx, ty);
    }

    /// <summary>
    /// Interpolates the texture coordinates by the point's relative place in the rectangle. A zero
    /// width or height uses fraction 0 instead of dividing by zero.
    /// </summary>
    static Vector2 UvAt(Vector2 p, RectF r, Vector4 uv)
    {
        var fx = r.Width == 0f ? 0f : (p.X - r.XMin) / r.Width;
        var fy = r.Height == 0f ? 0f : (p.Y - r.YMin) / r.Height;
        return new Vector2(uv.X + (uv.Z - uv.X) * fx, uv.Y + (uv.W - uv.Y) * fy);
    }
}
