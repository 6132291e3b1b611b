/*
 * Yields a single WaitSeconds and calls the action when the routine is resumed.
 */
using System.Collections;

namespace Ropefall.Engine.Tests.Core;

internal static class Routines
{
    public static IEnumerator After(float seconds, Action action)
    {
        yield return new WaitSeconds(seconds);
        action();
    }
}
