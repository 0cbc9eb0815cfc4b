namespace Engine.Core;

/// <summary>Something a routine can yield to wait on. Checked once per frame in the routine slot.</summary>
public interface IWait
{
    bool KeepWaiting { get; }
}
