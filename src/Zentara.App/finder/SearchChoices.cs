using System.Collections;
using System.Numerics;
using Zentara.App.Shell;
using Zentara.Engine;
using Zentara.Engine.UI;

namespace Zentara.App.Finder;

#pragma warning disable IDE1006

/// <summary>One choice of the game or limit chooser.</summary>
public sealed class GameAndLimitItem
{
    public GameAndLimitItem(string name) => Name = name;

    public string Name { get; }
}

/// <summary>One buy-in choice of the tournament search.</summary>
public sealed class clsTournamenSearchLimitCriteria
{
    public clsTournamenSearchLimitCriteria(string limitdesc, string buyin, string op)
    {
        LimitDesc = limitdesc;
        BuyIn = buyin;
        Op = op;
    }

    public string LimitDesc { get; }
    public string BuyIn { get; }
    public string Op { get; }

    /// <summary>The fixed buy-in choices, in the order they are offered.</summary>
    public static IReadOnlyList<clsTournamenSearchLimitCriteria> All { get; } =
    [
        new(StringValues.AllBuyins, "*", "lteq"),
        new("$100 or less", "100", "lteq"),
        new("$200 or less", "200", "lteq"),
        new("$300 or less", "300", "lteq"),
        new("$400 or less", "400", "lteq"),
        new("$500 or less", "500", "lteq"),
        new("$1000 or less", "1000", "lteq"),
    ];
}

/// <summary>
/// The search screen's two panels: the criteria panel, which slides down from the list's header
/// ("ScrollDown") and back up ("ScrollUp"), and the bar shown in the header while results are listed.
/// </summary>
public sealed class AnimateSearchPanel : Behaviour
{
    public const string ScrollUpTrigger = "ScrollUp";
    public const string ScrollDownTrigger = "ScrollDown";
    private const float SlideSeconds = 0.3f;

    /// <summary>The criteria panel (with a canvas group).</summary>
    public GameObject? SearchPanel;
    /// <summary>The bar shown while results are listed (with a canvas group).</summary>
    public GameObject? ExpandPanel;
    /// <summary>The sliding card inside the criteria panel, and where it rests.</summary>
    public GameObject? Card;
    public float CardRestY;
    public AnimatorTriggers? animator;

    protected override void Awake()
    {
        animator ??= GameObject.GetComponent<AnimatorTriggers>() ?? GameObject.AddComponent<AnimatorTriggers>();
        animator.Register(ScrollDownTrigger, SlideDown);
        animator.Register(ScrollUpTrigger, SlideUp);
    }

    public void ShowSearchPanel()
    {
        Helper.TurnONCanvasGroup(SearchPanel);
        PlaceCard(CardRestY);
    }

    public void HideSearchPanel() => Helper.TurnOffCanvasGroup(SearchPanel);

    public void ShowExpandPanel()
    {
        Helper.TurnOffCanvasGroup(SearchPanel);
        Helper.TurnONCanvasGroup(ExpandPanel);
    }

    public void HideExpandPanel()
    {
        Helper.TurnOffCanvasGroup(ExpandPanel);
        animator?.SetTrigger(ScrollDownTrigger);
    }

    public void ScrollUp() => animator?.SetTrigger(ScrollUpTrigger);

    public void ScrollDown() => animator?.SetTrigger(ScrollDownTrigger);

    private float HiddenY => CardRestY - (Card?.Rect.Size.Y ?? 0);

    private IEnumerator SlideDown()
    {
        Helper.TurnONCanvasGroup(SearchPanel);
        float from = HiddenY;
        if (Host == null)
            yield break;
        yield return Tween.Routine(Host, 0, 1, SlideSeconds, t => PlaceCard(from + (CardRestY - from) * t));
    }

    private IEnumerator SlideUp()
    {
        float from = Card?.Rect.AnchoredPosition.Y ?? CardRestY;
        if (Host != null)
            yield return Tween.Routine(Host, 0, 1, SlideSeconds, t => PlaceCard(from + (HiddenY - from) * t));
        Helper.TurnOffCanvasGroup(SearchPanel);
        PlaceCard(CardRestY);
    }

    private void PlaceCard(float y)
    {
        if (Card != null)
            Card.Rect.AnchoredPosition = new Vector2(Card.Rect.AnchoredPosition.X, y);
    }
}
