using System.Numerics;
using Engine.Device;
using Engine.Input;

namespace Engine.Core;

/// <summary>
/// The game loop with no window, sound or GL: each step advances the clock by 1 / target frame
/// rate. Tests drive any scene frame by frame with it.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(int width = 450, int height = 975, float dpi = 320f)
    {
        Context = new EngineContext();
        Context.Screen.Width = width;
        Context.Screen.Height = height;
        Context.Screen.Dpi = dpi;
    }

    public EngineContext Context { get; }
    public InputState Input => Context.Input;

    /// <summary>Runs the before-first-scene hooks and loads the first scene at once.</summary>
    public Scene Start(string? firstScene)
    {
        Context.RunBeforeFirstScene();
        return firstScene == null ? Context.SceneManager.ActiveScene : Context.SceneManager.LoadNow(firstScene);
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Context.Step(Context.Clock.FixedStep);
    }

    /// <summary>Steps until the condition holds; false when it still does not after maxFrames.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 1000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>A finger down, held for a frame, and up again at a screen point.</summary>
    public void Tap(Vector2 position)
    {
        Input.SetPointer(true, position);
        Step();
        Input.SetPointer(false, position);
        Step();
    }

    public void Dispose() => Context.Dispose();
}
