using Zentara.Engine.Backend;

namespace Zentara.Engine.UI;

/// <summary>A picture: a whole texture drawn into a rectangle.</summary>
public sealed class Sprite
{
    private Sprite(string name, ITexture? texture) => (Name, Texture) = (name, texture);

    /// <summary>The sprite's name.</summary>
    public string Name { get; }

    /// <summary>The texture (null: nothing to draw).</summary>
    public ITexture? Texture { get; }

    /// <summary>Width in pixels (0 without texture).</summary>
    public int Width => Texture?.Width ?? 0;

    /// <summary>Height in pixels (0 without texture).</summary>
    public int Height => Texture?.Height ?? 0;

    /// <summary>A sprite showing all of <paramref name="texture"/>.</summary>
    public static Sprite FromTexture(string name, ITexture? texture) => new(name, texture);

    /// <inheritdoc />
    public override string ToString() => $"Sprite {Name} {Width}x{Height}";
}

/// <summary>
/// Draws its <see cref="Sprite"/> tinted by its colour or, without a sprite, a filled rectangle
/// with rounded corners; optionally an outline.
/// </summary>
public class Image : MaskableGraphic
{
    /// <summary>The picture (null: a filled rectangle in <see cref="Graphic.Color"/>).</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Corner radius of the filled rectangle and the outline, in reference units.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Fits the sprite inside the rectangle keeping its proportions (centred).</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Colour of the outline.</summary>
    public Color OutlineColor { get; set; } = Color.Clear;

    /// <summary>Thickness of the outline (0: none).</summary>
    public float OutlineWidth { get; set; }

    /// <summary>Where the sprite is drawn inside <paramref name="rect"/>.</summary>
    public RectF SpriteRect(RectF rect)
    {
        if (!PreserveAspect || Sprite is not { Width: > 0, Height: > 0 } s || rect.Width <= 0 || rect.Height <= 0) return rect;
        var aspect = s.Width / (float)s.Height;
        if (rect.Width / rect.Height > aspect)
        {
            var w = rect.Height * aspect;
            return new RectF(rect.X + (rect.Width - w) / 2, rect.Y, w, rect.Height);
        }
        var h = rect.Width / aspect;
        return new RectF(rect.X, rect.Y + (rect.Height - h) / 2, rect.Width, h);
    }

    /// <inheritdoc />
    public override void OnRender(IRenderer renderer, float alpha)
    {
        var rect = Rect.WorldRect;
        if (rect.IsEmpty) return;
        var color = DrawColor.MultiplyAlpha(alpha);
        if (Sprite?.Texture is { } tex)
        {
            if (color.A > 0) renderer.DrawTexture(tex, SpriteRect(rect), color, Rect.RotationDegrees);
        }
        else if (Sprite is null && color.A > 0)
        {
            renderer.DrawRect(rect, color, CornerRadius);
        }
        if (OutlineWidth > 0 && OutlineColor.A > 0)
            renderer.DrawRectOutline(rect, OutlineColor.MultiplyAlpha(alpha), OutlineWidth, CornerRadius);
    }
}
