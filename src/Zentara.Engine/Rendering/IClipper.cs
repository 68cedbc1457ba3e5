namespace Zentara.Engine;

/// <summary>
/// A component that clips its object's children to the object's rectangle (a mask). Drawing and
/// touches below it are limited to the rectangle; under it, a subtree whose rectangle lies wholly
/// outside the clip is skipped, children included, so long lists stay cheap.
/// </summary>
public interface IClipper
{
    /// <summary>True while the clip is in force (e.g. the component is enabled).</summary>
    bool ClipsChildren { get; }
}
