using Zentara.App.Shell;

namespace Zentara.App.Appearance;

/// <summary>The theme pop-up: closing it hides it and re-applies the stored choice.</summary>
public sealed class ThemeSelectorPanel : PopUpObject
{
    public override void CloseAction()
    {
        base.CloseAction();
        Helper.TurnOffCanvasGroup(GameObject);
        GetComponent<ThemeBase>()?.ColorizeNow();
    }

    public void Close() => Done();
}
