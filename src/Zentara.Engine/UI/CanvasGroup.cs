namespace Zentara.Engine.UI;

/// <summary>
/// Opacity and input for an object and everything below it. Alphas multiply down the tree;
/// a group without <see cref="BlocksRaycasts"/> lets touches through its subtree, one without
/// <see cref="Interactable"/> still stops touches but sends no events below it.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;

    /// <summary>Opacity 0..1 multiplied into every graphic below.</summary>
    public float Alpha { get => _alpha; set => _alpha = Math.Clamp(value, 0f, 1f); }

    /// <summary>Whether controls below take input (default true).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Whether graphics below can be hit by touches (default true).</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>When true, the groups above do not affect this subtree.</summary>
    public bool IgnoreParentGroups { get; set; }
}
