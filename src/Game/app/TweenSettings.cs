using Engine.Tweening;

namespace Game.App;

/// <summary>How the tweening facility starts its tweens, set once at start-up.</summary>
public static class TweenSettings
{
    /// <summary>A single tween starts when made; a sequence waits until told to play.</summary>
    public static void SetAutoPlaySingleTweensOnly() => Tweens.AutoPlay = EAutoPlay.SinglesOnly;
}
