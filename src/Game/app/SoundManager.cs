using System.Collections;
using Engine.Tweening;
using Engine.Assets;
using Engine.Audio;
using Engine.Core;
using Engine.Device;
using Engine.SceneGraph;
using Game.Data;

namespace Game.App;

/// <summary>
/// The long-lived sound service: music with fades, jingles, one-shot effects and one looping
/// effect, each on its own source. Callers name sounds by id only; the sound table says what
/// kind each id is, and the id's name is the key its clip loads under.
/// </summary>
public sealed class SoundManager : SingletonComponent<SoundManager>
{
    public enum EBgmFadeSpeed { Fast = 0, Normal = 1, Slow = 2, Max = 3 }

#pragma warning disable IDE1006 // the table keeps the name the rest of the game knows it by
    public static readonly float[] bgmFadeSpeeds = { 1.0f, 2.0f, 3.0f };
#pragma warning restore IDE1006

    public AudioSource? m_bgmSource;
    public AudioSource? m_jinSource;
    public AudioSource? m_seSource;
    public AudioSource? m_seLoopSource;
    private readonly Dictionary<ESound, AudioClip?> m_audioClips = new();
    private float m_bgmMasterVolume = 1f;
    private float m_seMasterVolume = 1f;
    private ESound m_playingBgmID = ESound.Invalid;
    private Tween? m_bgmFadeIn;

    private const string DiagnosticsSource = "SoundManager";

    /// <summary>
    /// Loads a clip by key and calls back on the main thread with it, or with null when it cannot
    /// load. The asset catalogue serves the game's synthesised sounds; tests put their own here.
    /// A loader that never calls back holds a play only for <see cref="LoadTimeout.Seconds"/>.
    /// </summary>
    public static Action<string, Action<AudioClip?>> ClipLoader { get; set; } = LoadFromCatalogue;

    public ESound PlayingBgmID => m_playingBgmID;
    public float BgmMasterVolume => m_bgmMasterVolume;
    public float SeMasterVolume => m_seMasterVolume;

    protected override void OnCreate()
    {
        base.OnCreate();
        // The system scene may wire its own sources; otherwise each kind gets one of its own.
        m_bgmSource ??= MakeSource("BGM", loop: true);
        m_jinSource ??= MakeSource("Jingle", loop: false);
        m_seSource ??= MakeSource("SE", loop: false);
        m_seLoopSource ??= MakeSource("SELoop", loop: true);
    }

    private AudioSource MakeSource(string name, bool loop)
    {
        var o = Objects.Create(name, Owner);
        return o.AddComponent<AudioSource>(s => s.Loop = loop);
    }

    private static void LoadFromCatalogue(string key, Action<AudioClip?> done)
    {
        SoundRecipes.EnsureRegistered();
        var op = AssetCatalogue.LoadAsync<AudioClip>(key);
        op.Completed += _ => done(op.Succeeded ? op.Result : null);
    }

    // ---- loading ----

    public void LoadSoundAsync(ESound id) => RequestClip(id);

    /// <summary>Starts loading the clip unless it is cached; the wait is the asking play's own.</summary>
    private ClipWait RequestClip(ESound id)
    {
        var wait = new ClipWait(this, id);
        if (!m_audioClips.TryGetValue(id, out var clip)) m_audioClips[id] = null;
        if (clip != null) return wait;
        ClipLoader(id.ToString(), loaded =>
        {
            if (loaded != null)
            {
                m_audioClips[id] = loaded;
                return;
            }
            wait.LoadFailed = true;
            Diagnostics.Warning(DiagnosticsSource, "LoadSoundAsync failed: " + id);
        });
        return wait;
    }

    /// <summary>
    /// A play's wait for its clip: over once the clip is cached (by any load), once this play's
    /// own load answered without one, or once that load has not answered within the load bound.
    /// A play whose wait ends without a clip plays nothing; the next play of the id asks again.
    /// </summary>
    private sealed class ClipWait : IWait
    {
        private readonly SoundManager m_sound;
        private readonly ESound m_id;
        private readonly LoadTimeout m_timeout = new();
        private bool m_timedOut;

        public ClipWait(SoundManager sound, ESound id)
        {
            m_sound = sound;
            m_id = id;
        }

        public bool LoadFailed { get; set; }

        public bool KeepWaiting
        {
            get
            {
                if (m_timedOut || LoadFailed || m_sound.HasClip(m_id)) return false;
                if (!m_timeout.Expired()) return true;
                m_timedOut = true;
                Diagnostics.Error(DiagnosticsSource, $"{m_id} has not loaded within {LoadTimeout.Seconds:0} s; that request plays nothing.");
                return false;
            }
        }
    }

    private bool HasClip(ESound id) => m_audioClips.TryGetValue(id, out var c) && c != null;

    private AudioClip? CachedClip(ESound id) => m_audioClips.TryGetValue(id, out var c) ? c : null;

    /// <summary>The row of the id when it is of the kind asked for; otherwise nothing plays.</summary>
    private static SoundData.SoundInfo? PlayableRow(ESound id, ESoundType type)
    {
        var info = SoundData.GetSoundInfo(id);
        if (info == null)
        {
            Log.Warning("No sound row: " + id);
            return null;
        }
        if (info.m_type != type)
        {
            Log.Warning($"{id} is {info.m_type}, not {type}");
            return null;
        }
        return info;
    }

    private static float FadeSeconds(EBgmFadeSpeed speed) =>
        (int)speed >= 0 && (int)speed < bgmFadeSpeeds.Length ? bgmFadeSpeeds[(int)speed] : bgmFadeSpeeds[(int)EBgmFadeSpeed.Normal];

    private static float StartTimeOf(float startTime, SoundData.SoundInfo info) =>
        MathEx.FloatEqualF2(startTime, -1f) ? info.m_middleStartTime : startTime;

    private Tweener<float> FadeBgm(float to, float seconds)
    {
        var src = m_bgmSource!;
        var t = Tweens.Volume(() => src.Volume, v => src.Volume = v, to, seconds);
        t.SetTarget(src);
        return t;
    }

    private void KillBgmFades()
    {
        if (m_bgmSource != null) Tweens.System.KillTarget(m_bgmSource);
        m_bgmFadeIn = null;
    }

    // ---- music ----

    public void PlayBGM(ESound soundID, float startTime = -1f, EBgmFadeSpeed fadeSpeed = EBgmFadeSpeed.Normal) =>
        StartRoutine(PlayBGMRoutine(soundID, startTime, fadeSpeed));

    private IEnumerator PlayBGMRoutine(ESound id, float startTime, EBgmFadeSpeed speed)
    {
        var info = PlayableRow(id, ESoundType.Bgm);
        if (info == null) yield break;
        var load = RequestClip(id);
        yield return null;
        yield return load;
        if (!HasClip(id)) yield break;
        StartBgm(id, info, startTime, speed);
    }

    private void StartBgm(ESound id, SoundData.SoundInfo info, float startTime, EBgmFadeSpeed speed)
    {
        if (m_bgmSource == null) return;
        m_playingBgmID = id;
        // A stop or change still fading would otherwise silence or swap the track just started.
        KillBgmFades();
        m_bgmSource.Volume = 0f;
        m_bgmSource.Clip = CachedClip(id);
        m_bgmSource.Time = StartTimeOf(startTime, info);
        m_bgmSource.Play();
        m_bgmFadeIn = FadeBgm(info.m_volume * m_bgmMasterVolume, FadeSeconds(speed));
    }

    public void ChangeBGM(ESound soundID, float startTime = -1f, EBgmFadeSpeed fadeSpeed = EBgmFadeSpeed.Normal) =>
        StartRoutine(ChangeBGMRoutine(soundID, startTime, fadeSpeed));

    private IEnumerator ChangeBGMRoutine(ESound id, float startTime, EBgmFadeSpeed speed)
    {
        var info = PlayableRow(id, ESoundType.Bgm);
        if (info == null) yield break;
        var load = RequestClip(id);
        yield return null;
        yield return load;
        if (!HasClip(id)) yield break;
        var src = m_bgmSource;
        if (src == null) yield break;
        if (!src.IsPlaying)
        {
            StartBgm(id, info, startTime, EBgmFadeSpeed.Normal);
            yield break;
        }
        m_playingBgmID = id;
        KillBgmFades();
        float seconds = FadeSeconds(speed);
        var seq = Tweens.Sequence();
        seq.SetTarget(src);
        seq.Append(FadeBgm(0f, seconds));
        seq.AppendCallback(() =>
        {
            src.Stop();
            // the id last asked for wins, should another change have come in meanwhile
            var current = m_playingBgmID;
            var clip = CachedClip(current);
            var row = SoundData.GetSoundInfo(current) ?? info;
            if (clip == null) return;
            src.Clip = clip;
            src.Time = StartTimeOf(startTime, row);
            src.Play();
        });
        seq.Append(FadeBgm(info.m_volume * m_bgmMasterVolume, seconds));
        seq.Play();
    }

    public void StopBGM(EBgmFadeSpeed fadeSpeed = EBgmFadeSpeed.Normal)
    {
        var src = m_bgmSource;
        if (src == null || !src.IsPlaying) return;
        m_playingBgmID = ESound.Invalid;
        KillBgmFades();
        FadeBgm(0f, FadeSeconds(fadeSpeed)).OnComplete(src.Stop);
    }

    public bool IsPlayBGM(ESound soundID) => m_playingBgmID == soundID && m_bgmSource is { IsPlaying: true };

    public float GetPlayTimeBGM() => m_playingBgmID == ESound.Invalid || m_bgmSource == null ? 0f : (float)m_bgmSource.Time;

    // ---- jingles and effects ----

    public void PlayJingle(ESound soundID) => StartRoutine(PlayJingleRoutine(soundID));

    private IEnumerator PlayJingleRoutine(ESound id)
    {
        if (PlayableRow(id, ESoundType.Jingle) == null) yield break;
        var load = RequestClip(id);
        yield return null;
        yield return load;
        if (!HasClip(id) || m_jinSource == null) yield break;
        m_jinSource.Loop = false;
        m_jinSource.Clip = CachedClip(id);
        m_jinSource.Time = 0;
        m_jinSource.Play();
    }

    public void PlaySE(ESound soundID, float delay = 0f) => StartRoutine(PlaySERoutine(soundID, delay));

    private IEnumerator PlaySERoutine(ESound id, float delay)
    {
        if (PlayableRow(id, ESoundType.GameSE) == null) yield break;
        yield return RequestClip(id);
        if (!HasClip(id)) yield break;
        if (delay > 0f) yield return Wait.Seconds(delay);
        m_seSource?.PlayOneShot(CachedClip(id));
    }

    public void PlayLoopSE(ESound soundID) => StartRoutine(PlayLoopSERoutine(soundID));

    private IEnumerator PlayLoopSERoutine(ESound id)
    {
        if (PlayableRow(id, ESoundType.GameSE) == null) yield break;
        yield return RequestClip(id);
        if (!HasClip(id) || m_seLoopSource == null) yield break;
        m_seLoopSource.Clip = CachedClip(id);
        m_seLoopSource.Time = 0;
        m_seLoopSource.Play();
    }

    public void StopLoopSE() => m_seLoopSource?.Stop();

    // ---- volumes ----

    public void SetMuteBGM(bool isMute) => SetMasterVolumeBGM(isMute ? 0f : 1f);

    public void SetMuteSE(bool isMute)
    {
        float v = isMute ? 0f : m_seMasterVolume;
        if (m_seSource != null) m_seSource.Volume = v;
        if (m_seLoopSource != null) m_seLoopSource.Volume = v;
    }

    public void SetMasterVolumeBGM(float volume)
    {
        m_bgmMasterVolume = volume;
        // A fade-in still running would carry the music back to its old level after the change.
        if (m_bgmFadeIn is { IsActive: true })
        {
            m_bgmFadeIn.Kill();
            m_bgmFadeIn = null;
        }
        if (m_bgmSource != null) m_bgmSource.Volume = volume;
        if (m_jinSource != null) m_jinSource.Volume = volume;
    }

    public void SetMasterVolumeSE(float volume)
    {
        m_seMasterVolume = volume;
        if (m_seSource != null) m_seSource.Volume = volume;
        if (m_seLoopSource != null) m_seLoopSource.Volume = volume;
    }
}

/// <summary>The game's sounds as synthesiser recipes, shipped as data beside the sound table.</summary>
public static class SoundRecipes
{
    public const string FilePath = "MasterData/SoundRecipes";

    private static IReadOnlyList<SynthRecipe>? s_book;

    /// <summary>Every recipe of the book, read once.</summary>
    public static IReadOnlyList<SynthRecipe> Book
    {
        get
        {
            if (s_book != null) return s_book;
            string? json = Resources.LoadText(FilePath);
            if (json == null)
            {
                Diagnostics.Error("Sound", FilePath + " is missing; every sound is silent.");
                return s_book = Array.Empty<SynthRecipe>();
            }
            try
            {
                return s_book = SynthRecipeBook.Parse(json);
            }
            catch (FormatException ex)
            {
                Diagnostics.Error("Sound", $"{FilePath}: {ex.Message}");
                return s_book = Array.Empty<SynthRecipe>();
            }
        }
    }

    /// <summary>Puts the recipes into the asset catalogue under their sound ids, unless they are there.</summary>
    public static void EnsureRegistered()
    {
        if (AssetCatalogue.Contains(nameof(ESound.SE_UI_Touch))) return;
        AssetCatalogue.RegisterRecipes(Book);
    }
}
