using PowderRun.Engine;

namespace PowderRun.Social;

/// <summary>
/// Runs a routine that belongs to no screen: on a bare element that survives screen changes and is
/// removed when the routine ends.
/// </summary>
public sealed class RoutineRunner : Component
{
    public static void Run(IEnumerator<Wait?> routine)
    {
        var element = GameHost.Current.CreateRoot("Routine Runner");
        element.KeepAcrossScreens();
        element.AddComponent<RoutineRunner>().StartRoutine(RemoveAfter(routine, element));
    }

    private static IEnumerator<Wait?> RemoveAfter(IEnumerator<Wait?> routine, Element element)
    {
        try
        {
            while (routine.MoveNext())
                yield return routine.Current;
        }
        finally
        {
            element.Remove();
        }
    }
}
