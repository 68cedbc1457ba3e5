/*
 * Shows one permission question at a time: Ask keeps the caller's callback and shows the panel,
 * and Answer hides it and passes the outcome on.
 */
using Zentara.App.Platform;
using Zentara.App.Shell;
using Zentara.Engine;
using Zentara.Engine.UI;

namespace Zentara.App.Scene;

/// <summary>The desktop's runtime-permission question, drawn like the phone's system prompt.</summary>
public class PermissionPromptPanel : Behaviour, IPermissionPrompt
{
    public Text? Question;
    private Action<PermissionOutcome>? _answer;

    /// <summary>True while a question waits for its answer.</summary>
    public bool IsAsking => _answer != null;

    public void Ask(string permission, Action<PermissionOutcome> answer)
    {
        _answer = answer;
        if (Question != null)
            Question.Content = QuestionFor(permission);
        GameObject.SetAsLastSibling();
        Helper.TurnONCanvasGroup(GameObject);
    }

    public void Answer(PermissionOutcome outcome)
    {
        // The callback is copied and cleared before it runs, so one that calls Ask again keeps its
        // new question on screen. A repeated Answer finds null and only hides the panel.
        var answer = _answer;
        _answer = null;
        Helper.TurnOffCanvasGroup(GameObject);
        answer?.Invoke(outcome);
    }

    public static string QuestionFor(string permission) => permission switch
    {
        Permission.CoarseLocation or Permission.FineLocation => "Allow Zentara to access this device's location?",
        _ => "Allow Zentara to use this device feature?",
    };
}
