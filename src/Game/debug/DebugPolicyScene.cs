using Engine.Device;
using Game.App;

namespace Game.Debug;

/// <summary>A button that opens the policy page in the browser.</summary>
public sealed class DebugPolicyScene : DebugSceneBase
{
    /// <summary>The page the button opens (a development setting).</summary>
    public static string PolicyUrl { get; set; } = "https://example.com/privacy-policy";

    protected override bool NeedsCharacterTemplates => false;

    protected override void OnSceneCreate() => Log.Info(nameof(DebugPolicyScene));

    protected override void OnSceneStart()
    {
        SoundManager.Instance?.StopBGM(SoundManager.EBgmFadeSpeed.Normal);
        SequenceManager.Instance?.FadeIn(SequenceManager.DefaultFadeSeconds);
    }

    protected override void OnSceneUpdate()
    {
        if (DebugManager.Ensure().Button(new Rect(160f, 700f, 400f, 80f), "Policy")) OnClickPolicyButton();
    }

    public bool OnClickPolicyButton() => ExternalLinks.Open(PolicyUrl);
}
