using System.Numerics;
using Zentara.Engine.Backend;

namespace Zentara.Engine.UI;

/// <summary>
/// Something drawn in its object's rectangle. The render pass calls <see cref="OnRender"/> in
/// scene order (later siblings on top); pointer raycasts hit graphics with <see cref="RaycastTarget"/>.
/// </summary>
public abstract class Graphic : Behaviour
{
    /// <summary>The graphic's colour (white by default).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether pointer raycasts can hit this graphic (default true).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>
    /// True when a raycast at <paramref name="canvasPoint"/> hits this graphic (default: inside its
    /// rectangle). An override may narrow the hit area, not widen it beyond the rectangle.
    /// </summary>
    public virtual bool IsRaycastHit(Vector2 canvasPoint) => Rect.WorldRect.Contains(canvasPoint);

    /// <summary>Draws the graphic; <paramref name="alpha"/> is the product of the canvas groups above it.</summary>
    public virtual void OnRender(IRenderer renderer, float alpha) { }
}
