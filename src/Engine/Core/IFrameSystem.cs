namespace Engine.Core;

/// <summary>
/// The fixed order of one frame. Systems plug into their slot; nothing else runs between slots.
/// </summary>
public enum FrameSlot
{
    Input = 0,
    PointerEvents = 1,
    MainThreadQueue = 2,
    SceneLoading = 3,
    Starts = 4,
    Updates = 5,
    Routines = 6,
    Triggers = 7,
    Tweens = 8,
    Animation = 9,
    LateUpdates = 10,
    DeferredDestroy = 11,
    Render = 12,
}

/// <summary>A per-context system that runs once a frame in its slot (tweens, animators, particles, ...).</summary>
public interface IFrameSystem
{
    FrameSlot Slot { get; }
    /// <summary>Order among systems of the same slot; lower runs first.</summary>
    int Order => 0;
    void Step();
}
