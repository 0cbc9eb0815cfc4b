using Engine.Core;
using Engine.Device;

namespace Engine.Assets;

public enum AssetOperationStatus { Running, Succeeded, Failed }

/// <summary>
/// An asset load, size query or download under way. Progress only grows and is 1 once done;
/// status, error and the completion event change on the main thread only, so routines poll
/// it (or yield it) without locks.
/// </summary>
public class AssetOperation : IWait
{
    private Action<AssetOperation>? m_completed;

    internal AssetOperation(string description) => Description = description;

    public string Description { get; }
    public AssetOperationStatus Status { get; private set; } = AssetOperationStatus.Running;
    public bool IsDone => Status != AssetOperationStatus.Running;
    public bool Succeeded => Status == AssetOperationStatus.Succeeded;
    /// <summary>0..1, never decreasing; 1 exactly when done (success or failure).</summary>
    public float Progress { get; private set; }
    public string? Error { get; private set; }
    public bool KeepWaiting => !IsDone;

    /// <summary>Raised once on the main thread; a handler added after completion runs on the next frame.</summary>
    public event Action<AssetOperation>? Completed
    {
        add
        {
            if (value == null) return;
            if (IsDone) EngineContext.Current.Post(() => value(this));
            else m_completed += value;
        }
        remove => m_completed -= value;
    }

    internal void ReportProgress(float fraction)
    {
        if (IsDone || float.IsNaN(fraction)) return;
        // 1 is kept for the end, after checks that may still fail
        float p = Math.Clamp(fraction, 0f, 0.999f);
        if (p > Progress) Progress = p;
    }

    internal void Succeed() => Finish(AssetOperationStatus.Succeeded, null);

    internal void Fail(string error)
    {
        Diagnostics.Warning("Assets", $"{Description} failed: {error}");
        Finish(AssetOperationStatus.Failed, error);
    }

    protected virtual void Finish(AssetOperationStatus status, string? error)
    {
        if (IsDone) return;
        Error = error;
        Progress = 1f;
        Status = status;
        var handlers = m_completed;
        m_completed = null;
        if (handlers == null) return;
        foreach (var h in handlers.GetInvocationList().Cast<Action<AssetOperation>>())
        {
            try { h(this); }
            catch (Exception ex)
            {
                HookFailure.Report("Assets", $"A completion handler of {Description}", ex);
            }
        }
    }
}

/// <summary>An operation with a result (the loaded asset, a byte count).</summary>
public sealed class AssetOperation<T> : AssetOperation
{
    internal AssetOperation(string description) : base(description) { }

    /// <summary>The result once succeeded; default otherwise.</summary>
    public T? Result { get; private set; }

    internal void Succeed(T result)
    {
        if (IsDone) return;
        Result = result;
        Succeed();
    }
}
