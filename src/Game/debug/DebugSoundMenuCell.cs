/*
 * Routes a button press to the sound service call that fits the stored kind, then reports the id
 * through Played; Create has to supply kind and id first.
 */
using Engine.SceneGraph;
using Engine.UI;
using Game.App;
using Game.Data;

namespace Game.Debug;

/// <summary>One sound board button: it keeps its sound's kind and id and plays it the way that kind is played.</summary>
public sealed class DebugSoundMenuCell : Component
{
    public UIText? m_buttonText;
    public ESoundType m_soundType = (ESoundType)(-1);
    public ESound m_soundID = (ESound)(-1);

    public event Action<ESound>? Played;

    public void Create(ESoundType type, ESound id, string label)
    {
        m_soundType = type;
        m_soundID = id;
        // The label is written only here, so m_buttonText must be assigned before Create is
        // called.
        if (m_buttonText != null) m_buttonText.Text = label;
    }

    public void OnClickButton()
    {
        var sound = SoundManager.Instance;
        if (sound == null) return;
        switch (m_soundType)
        {
            case ESoundType.Bgm: sound.PlayBGM(m_soundID, 0f, SoundManager.EBgmFadeSpeed.Normal); break;
            case ESoundType.Jingle: sound.PlayJingle(m_soundID); break;
            case ESoundType.GameSE: sound.PlaySE(m_soundID); break;
            // Returning here skips Played, so a kind without a case is not reported as played.
            default: return;
        }
        Played?.Invoke(m_soundID);
    }
}
