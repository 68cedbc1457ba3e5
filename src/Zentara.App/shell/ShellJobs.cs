using System.Collections;
using Zentara.Engine;

namespace Zentara.App.Shell;

/// <summary>Starts the shell's jobs that must outlive any screen (hide timers, pop-up jobs) on the job host.</summary>
internal static class ShellJobs
{
    public static Job? Start(IEnumerator routine) => StaticCoroutine.Start(routine);
}
