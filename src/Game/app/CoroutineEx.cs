using System.Collections;
using Engine.Core;
using Engine.SceneGraph;

namespace Game.App;

/// <summary>Runs frame-stepped routines for code with no scene object, on a runner that survives scene changes.</summary>
public sealed class CoroutineEx : Component
{
    private static CoroutineEx? m_instance;

    public static Routine Run(IEnumerator routine)
    {
        if (!m_instance.IsAlive())
        {
            var o = Objects.Create("CoroutineEx");
            m_instance = o.AddComponent<CoroutineEx>();
            Objects.SurviveLoads(o);
        }
        return m_instance!.StartRoutine(Wrap(routine));
    }

    private static IEnumerator Wrap(IEnumerator routine)
    {
        yield return routine;
    }
}
