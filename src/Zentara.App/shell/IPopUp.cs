namespace Zentara.App.Shell;

/// <summary>A panel's component that opens it with its own animation (the shell opens it without knowing the screen).</summary>
public interface IPopUp
{
    void Open();
}
