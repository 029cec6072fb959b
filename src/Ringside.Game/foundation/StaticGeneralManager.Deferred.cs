using System.Collections;
using Ringside.Game.Platform;

namespace Ringside.Game.Foundation;

/// <summary>A call with no arguments and no result, run later by <see cref="StaticGeneralManager.SuperInvoke"/>.</summary>
public delegate void SuperVoid();

public static partial class StaticGeneralManager
{
    /// <summary>
    /// Runs <paramref name="sv"/> after <paramref name="delay"/> seconds of game time, once or repeatedly.
    /// Never inside this call; a repetition starts its wait only after the previous call returned; a
    /// failure ends that call's task only.
    /// </summary>
    public static void SuperInvoke(SuperVoid sv, float delay, bool repeating) =>
        TaskRunner.Instance.StartTask(repeating ? SuperInvokeRepeatingIE(sv, delay) : SuperInvokeIE(sv, delay));

    public static IEnumerator SuperInvokeIE(SuperVoid sv, float delay)
    {
        yield return new WaitForSeconds(delay);
        sv();
    }

    public static IEnumerator SuperInvokeRepeatingIE(SuperVoid sv, float delay)
    {
        while (true)
        {
            yield return new WaitForSeconds(delay);
            sv();
        }
    }
}
