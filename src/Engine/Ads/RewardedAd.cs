using Engine.Core;
using Engine.Device;

namespace Engine.Ads;

/// <summary>
/// One rewarded ad of an ad unit: load, then show once. Events, all on the main thread:
/// Loaded or LoadFailed; then Opening or ShowFailed; RewardEarned when the video has run its
/// time; Closed when the player closes it (after the reward when watched to the end). A show
/// that is refused outright (a destroyed ad, or one already on screen) raises nothing: its
/// caller learns so from the answer of <see cref="Show"/>.
/// </summary>
public sealed class RewardedAd
{
    private int m_loadTicket;

    public RewardedAd(string unitId) => UnitId = unitId ?? "";

    public string UnitId { get; }
    public bool IsLoading { get; private set; }
    public bool IsLoaded { get; private set; }
    public bool IsShowing { get; private set; }
    public bool IsDestroyed { get; private set; }

    public event Action<RewardedAd>? Loaded;
    public event Action<RewardedAd, string>? LoadFailed;
    public event Action<RewardedAd>? Opening;
    public event Action<RewardedAd, string>? ShowFailed;
    public event Action<RewardedAd, AdReward>? RewardEarned;
    public event Action<RewardedAd>? Closed;

    public void Load()
    {
        if (IsDestroyed || IsLoading || IsShowing) return;
        IsLoading = true;
        IsLoaded = false;
        int ticket = ++m_loadTicket;
        var sys = EngineContext.Current.GetSystem<AdSystem>();
        sys.After(AdService.Settings.LoadLatency, () =>
        {
            if (ticket != m_loadTicket || IsDestroyed) return;
            IsLoading = false;
            string? failure = AdService.DrawLoadFailure();
            if (failure == null)
            {
                IsLoaded = true;
                Loaded?.Invoke(this);
            }
            else
            {
                Diagnostics.Info("Ads", $"Rewarded ad '{UnitId}' did not load: {failure}.");
                LoadFailed?.Invoke(this, failure);
            }
        });
    }

    /// <summary>Shows the ad; false when the show was refused and no event will follow.</summary>
    public bool Show()
    {
        var sys = EngineContext.Current.GetSystem<AdSystem>();
        if (IsDestroyed || IsShowing) return false;
        string? failure = !IsLoaded ? "the ad is not loaded"
            : AdService.Settings.FailShows ? "show failure forced by the settings"
            : sys.Overlay != null ? "another ad is showing" : null;
        if (failure != null)
        {
            // a loaded ad is used up by a failed show, as a real network's would be
            IsLoaded = false;
            sys.After(0, () => ShowFailed?.Invoke(this, failure));
            return true;
        }
        IsLoaded = false;
        IsShowing = true;
        sys.Overlay = new RewardedAdOverlay(this, AdService.Settings.RewardSeconds);
        sys.After(0, () => Opening?.Invoke(this));
        return true;
    }

    /// <summary>Drops the ad; no later event is raised.</summary>
    public void Destroy()
    {
        IsDestroyed = true;
        IsLoaded = false;
        IsLoading = false;
        m_loadTicket++;
        if (IsShowing && EngineContext.HasCurrent && EngineContext.Current.TryGetSystem<AdSystem>(out var sys) && sys!.Overlay?.Ad == this)
        {
            sys.Overlay.Dismiss();
            sys.Overlay = null;
        }
        IsShowing = false;
    }

    internal void RaiseReward(AdReward reward) => RewardEarned?.Invoke(this, reward);

    internal void RaiseClosed()
    {
        IsShowing = false;
        Closed?.Invoke(this);
    }
}
