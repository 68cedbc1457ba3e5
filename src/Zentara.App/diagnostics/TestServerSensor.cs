/*
 * Lets other code show, hide and mark the scene's test-server indicator through static calls,
 * which reach the instance registered in Awake and do nothing while there is none.
 */
using Zentara.Engine;

namespace Zentara.App.Diagnostics;

/// <summary>The test-server indicator "OnTestServer" of the profile panel, with a completion mark.</summary>
public sealed class TestServerSensor : Behaviour
{
    public const string ObjectName = "OnTestServer";

    private static TestServerSensor? instance => Platform.SceneInstance<TestServerSensor>.Current;

    public GameObject? sensor;
    public bool isDone;

    protected override void Awake()
    {
        Platform.SceneInstance<TestServerSensor>.Set(this);
        sensor = GameObject;
        GameObject.SetActive(false);
    }

    /// <summary>True while the indicator shows.</summary>
    public static bool Shown => instance?.sensor?.ActiveSelf == true;

    public static void TurnOn()
    {
        if (instance == null) return;
        // Clears the mark left by an earlier showing, so each TurnOn starts unfinished.
        instance.isDone = false;
        instance.sensor?.SetActive(true);
    }

    /// <summary>
    /// Leaves isDone alone, so GetFinished keeps its answer after hiding.
    /// </summary>
    public static void TurnOff() => instance?.sensor?.SetActive(false);

    public static void Hide() => instance?.sensor?.SetActive(false);

    public static void SetFinished(bool iss)
    {
        if (instance != null) instance.isDone = iss;
    }

    /// <summary>
    /// False can also mean that no indicator is registered.
    /// </summary>
    public static bool GetFinished() => instance?.isDone ?? false;
}
