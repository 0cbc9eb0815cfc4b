namespace Engine.Core;

/// <summary>A background scene load: progress holds at 0.9 until activation is allowed.</summary>
public sealed class SceneLoadOperation : IWait
{
    internal SceneLoadOperation(string name, SceneLoadMode mode)
    {
        SceneName = name;
        Mode = mode;
    }

    public string SceneName { get; }
    public SceneLoadMode Mode { get; }
    public float Progress { get; internal set; }
    public bool AllowSceneActivation { get; set; } = true;
    public bool IsDone { get; internal set; }
    /// <summary>Set when the load cannot happen (an unknown scene name); the operation never completes.</summary>
    public string? Error { get; internal set; }
    public event Action<SceneLoadOperation>? Completed;
    public bool KeepWaiting => !IsDone && Error == null;

    internal int m_steps;
    internal void RaiseCompleted() => Completed?.Invoke(this);
}
