namespace Zentara.Engine;

/// <summary>
/// A component that clips its object's children to the object's rectangle (a mask). Drawing and
/// touches below it are limited to the rectangle; under it, a subtree whose bounds (its own and
/// its descendants' rectangles) lie wholly outside the clip is skipped, so long lists stay cheap.
/// </summary>
public interface IClipper
{
    /// <summary>True while the clip is in force (e.g. the component is enabled).</summary>
    bool ClipsChildren { get; }
}
