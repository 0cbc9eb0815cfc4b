using Engine.Audio;
using Engine.Core;
using Game.App;
using Game.Tests.App;

namespace Game.Tests.Battle;

/// <summary>Every track loads as 40 s of silence, so the music plays headless.</summary>
internal sealed class SilentTracks : IDisposable
{
    private readonly Action<string, Action<AudioClip?>> m_saved = SoundManager.ClipLoader;

    public SilentTracks() => SoundManager.ClipLoader = (key, done) => EngineContext.Current.Post(() => done(SoundRig.MakeClip(key)));

    public void Dispose() => SoundManager.ClipLoader = m_saved;
}
