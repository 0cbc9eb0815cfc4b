namespace Game.App;

/// <summary>An asynchronous catalogue request: polled once a frame until done.</summary>
public interface IAssetOperation<out T>
{
    bool IsDone { get; }
    bool Succeeded { get; }
    /// <summary>0..1 of the work done.</summary>
    float PercentComplete { get; }
    T Result { get; }
}
