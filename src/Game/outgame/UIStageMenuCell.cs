using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.Tweening;
using Engine.UI;
using Game.App;
using Game.Data;
using Game.IngameUI;

namespace Game.Outgame;

/// <summary>
/// One stage of a stage list: floor number, name, love target and hit points, the lock mask, and
/// the clear and full-exploration stamps with their drop-in effects.
/// </summary>
public sealed class UIStageMenuCell : Component
{
    public enum EState { None = 0, ClearEffect = 1, TouhaEffect = 2, UnlockEffect = 3, Show = 4 }

    public delegate void OnClickPlayButtonCallback(int stageID);

    public const string FloorNumTextKey = "UI_STAGE_NUM";
    public const string StageNumLockedTextKey = "UI_STAGE_NUM_LOCKED";
    public const string DevLockTextKey = "UI_STAGE_DEV_LOCK_TEXT";
    public const float ClearEffectTime = 0.25f;
    public const int BGColorPatternMax = 12;
    /// <summary>How much the lock mask darkens a locked cell: its floor number still reads through it.</summary>
    public const float LockMaskAlpha = 0.55f;

    /// <summary>Frame colour pattern of each stage background set.</summary>
    public static readonly int[] BGColorPatternMap = { 0, 9, 2, 11, 5, 1, 6, 3, 9, 4, 7, 11, 0, 4, 8, 1, 5, 9, 2, 6, 10, 11, 0, 7, 5 };

    /// <summary>Hue of the frame for each colour pattern, in degrees.</summary>
    public static readonly int[] FrameColorHUEs = { 185, 266, 315, 328, 345, 0, 20, 30, 37, 79, 100, 150 };

    public UICanvasGroup? m_canvasGroup;
    public UIText? m_stageNumText;
    public UIText? m_stageNameText;
    public UIText?[] m_loveNumTexts = new UIText?[(int)ZorSystem.ELanguage.Max];
    public UIText?[] m_hpNumTexts = new UIText?[(int)ZorSystem.ELanguage.Max];
    public UIImage? m_maskImage;
    public UIImage? m_frameImage;
    public UIImage? m_touhaImage;
    public UIImage? m_clearImage;
    public UIText? m_devText;
    public SceneObject? m_unlockEffectRoot;
    public UIImage? m_exRopeImage;
    public UIButton? m_playButton;
    private EState m_state = EState.None;
    private OnClickPlayButtonCallback? m_onClickPlayButtonCallback;
    private UIRect? m_rectTransform;
    private int m_stageID;
    private int m_unlock;
    private int m_frameHue;

    public EState State => m_state;
    public int StageID => m_stageID;
    /// <summary>The lock value the cell shows: 0 locked, 1 unlocking, 2 open.</summary>
    public int Unlock => m_unlock;
    /// <summary>The hue the frame is tinted with.</summary>
    public int FrameHue => m_frameHue;

    /// <summary>The frame hue of a stage background set.</summary>
    public static int HueOf(EStageBG bg)
    {
        int i = (int)bg;
        int pattern = i >= 0 && i < BGColorPatternMap.Length ? BGColorPatternMap[i] : 0;
        return FrameColorHUEs[Math.Clamp(pattern, 0, BGColorPatternMax - 1)];
    }

    protected override void OnCreate()
    {
        m_state = EState.None;
        m_onClickPlayButtonCallback = null;
        m_stageID = 0;
        foreach (var t in m_loveNumTexts) t?.Owner.SetActive(false);
        foreach (var t in m_hpNumTexts) t?.Owner.SetActive(false);
        OutgameLayout.ShowDeviceLanguage(m_loveNumTexts);
        OutgameLayout.ShowDeviceLanguage(m_hpNumTexts);
        if (m_playButton != null) m_playButton.Clicked += OnClickPlayButton;
    }

    public void Create(int stageID, OnClickPlayButtonCallback? onClickPlayButtonCallback, int clearEffect, int touhaEffect, int unlockEffect)
    {
        m_onClickPlayButtonCallback = onClickPlayButtonCallback;
        m_rectTransform = GetComponent<UIRect>();
        m_stageID = stageID;
        var info = StageData.GetStageInfo(stageID);
        m_devText?.Owner.SetActive(false);
        if (stageID > ConfigData.ImplimentsStageIDMax)
        {
            if (m_devText != null)
            {
                m_devText.Owner.SetActive(true);
                m_devText.Text = TextData.GetText(DevLockTextKey);
            }
            unlockEffect = 0;
        }
        m_unlock = unlockEffect;
        int floor = StageData.StageID2FloorNum(stageID);
        if (m_stageNumText != null)
        {
            m_stageNumText.Text = TextData.GetText(FloorNumTextKey)
                .Replace("<SIZE1>", "48", StringComparison.Ordinal)
                .Replace("<SIZE2>", "64", StringComparison.Ordinal)
                .Replace("<N>", floor.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        }
        m_exRopeImage?.Owner.SetActive(floor == 1);
        bool open = unlockEffect > 0;
        if (m_stageNameText != null) m_stageNameText.Text = open && info != null ? TextData.GetText(info.m_stageNameKey) : "";
        string locked = TextData.GetText(StageNumLockedTextKey);
        var love = OutgameLayout.DeviceLanguageText(m_loveNumTexts);
        var hp = OutgameLayout.DeviceLanguageText(m_hpNumTexts);
        if (love != null) love.Text = open && info != null ? info.m_loveNum.ToString(CultureInfo.InvariantCulture) : locked;
        if (hp != null) hp.Text = open && info != null ? info.m_hp.ToString(CultureInfo.InvariantCulture) : locked;
        m_frameHue = HueOf(info?.m_bgID ?? EStageBG.BG_001_ST);
        if (m_frameImage != null) m_frameImage.Color = OutgameLayout.FromHue(m_frameHue, 0.55f, 0.9f);
        m_clearImage?.Owner.SetActive(clearEffect == 2);
        m_touhaImage?.Owner.SetActive(touhaEffect == 2);
        if (m_maskImage != null)
        {
            m_maskImage.Owner.SetActive(unlockEffect < 2);
            m_maskImage.Alpha = LockMaskAlpha;
        }
        m_state = EState.Show;
    }

    public void ShowClearEffect()
    {
        if (m_state == EState.Show) ChangeState(EState.ClearEffect);
    }

    public void ShowTouhaEffect()
    {
        if (m_state == EState.Show) ChangeState(EState.TouhaEffect);
    }

    public void ShowUnlockEffect()
    {
        if (m_state == EState.Show) ChangeState(EState.UnlockEffect);
    }

    public void OnClickPlayButton() => m_onClickPlayButtonCallback?.Invoke(m_stageID);

    public void ChangeState(EState state)
    {
        m_state = state;
        switch (state)
        {
            case EState.ClearEffect:
                DropStamp(m_clearImage);
                break;
            case EState.TouhaEffect:
                DropStamp(m_touhaImage);
                break;
            case EState.UnlockEffect:
                StartRoutine(UnlockEffect());
                break;
        }
    }

    private void DropStamp(UIImage? stamp)
    {
        if (stamp == null)
        {
            m_state = EState.Show;
            return;
        }
        stamp.Owner.SetActive(true);
        var t = stamp.Owner.Transform;
        var scale = t.LocalScale;
        t.LocalScale = scale * 1.5f;
        t.ScaleTo(scale, ClearEffectTime).SetEase(EEase.OutBounce).SetTarget(t).OnComplete(() =>
        {
            if (IsAlive) m_state = EState.Show;
        });
    }

    private IEnumerator UnlockEffect()
    {
        var at = m_unlockEffectRoot != null ? OutgameLayout.ScreenCentre(m_unlockEffectRoot) : Vector3.Zero;
        EffectManager.CreateOnCanvas(EffectBase.EEffect.FX_UI_002_StageUnlock, at, null, 0f);
        SoundManager.Instance?.PlaySE(ESound.SE_UI_StageUnlock, 0f);
        yield return Wait.Seconds(0.5f);
        m_unlock = 2;
        m_state = EState.Show;
        var mask = m_maskImage;
        if (mask == null) yield break;
        mask.FadeTo(0f, 0.5f).SetTarget(mask).OnComplete(() =>
        {
            if (mask.IsAlive) mask.Owner.SetActive(false);
        });
    }

    /// <summary>The cell template: a tinted frame with the stage's numbers, its stamps and the lock mask over the play button.</summary>
    internal static void BuildTemplate(SceneObject root)
    {
        var size = UIHomeStageSelect.StageMenuSize;
        var rect = root.AddComponent<UIRect>(r => r.SizeDelta = size);
        var group = root.AddComponent<UICanvasGroup>();
        var frame = UIBuild.Box(root, "Frame", Vector2.Zero, size - new Vector2(0f, 24f), Color.White, 0.18f);
        frame.Sprite = "UI/Common/Panel";
        var paper = UIBuild.Box(frame.Owner, "Paper", new Vector2(0f, 0f), size - new Vector2(36f, 60f), UIBuild.Paper, 0.16f);
        paper.Sprite = "UI/Common/Panel";
        var rope = UIBuild.Box(root, "ExRope", new Vector2(0f, -size.Y / 2f + 6f), new Vector2(24f, 60f), new Color(0.72f, 0.55f, 0.32f), 0.5f);
        var plate = UIBuild.Box(paper.Owner, "FloorPlate", new Vector2(-300f, 60f), new Vector2(260f, 150f), new Color(0.27f, 0.19f, 0.13f, 0.9f), 0.3f);
        plate.Sprite = "UI/Common/Panel";
        var num = UIBuild.Text(plate.Owner, "StageNum", Vector2.Zero, new Vector2(250f, 140f), 48f, Color.White);
        // a gap after the floor plate, and a long name shrinks rather than running into it
        var name = UIBuild.Text(paper.Owner, "StageName", new Vector2(140f, 80f), new Vector2(520f, 90f), 54f, UIBuild.Ink, TextAnchor.MiddleLeft);
        name.BestFit = true;
        name.BestFitMaxSize = 54f;
        Heart(paper.Owner, new Vector2(-10f, -60f));
        var loves = OutgameLayout.LanguageTexts(paper.Owner, "LoveNum", new Vector2(110f, -60f), new Vector2(160f, 80f), 50f, UIBuild.Ink, TextAnchor.MiddleLeft);
        UIBuild.Text(paper.Owner, "HpLabel", new Vector2(220f, -60f), new Vector2(90f, 80f), 40f, new Color(0.2f, 0.55f, 0.3f)).Text = "HP";
        var hps = OutgameLayout.LanguageTexts(paper.Owner, "HpNum", new Vector2(330f, -60f), new Vector2(150f, 80f), 50f, UIBuild.Ink, TextAnchor.MiddleLeft);
        var play = UIBuild.Button(paper.Owner, "PlayButton", new Vector2(-300f, -90f), new Vector2(240f, 100f), UIBuild.YesColor);
        play.Caption.Text = "▶";
        play.Caption.FontKey = "EN";
        var clear = Stamp(paper.Owner, "ClearStamp", new Vector2(330f, 60f), new Color(0.9f, 0.25f, 0.25f), "CLEAR");
        var touha = Stamp(paper.Owner, "TouhaStamp", new Vector2(380f, -120f), new Color(0.2f, 0.5f, 0.9f), "100%");
        var effectRoot = UIBuild.Child(root, "UnlockEffectRoot");
        effectRoot.AddComponent<UIRect>(r => r.SizeDelta = Vector2.Zero);
        // the mask takes every touch on the cell, so a locked stage's play button cannot be pressed
        var mask = UIBuild.Box(root, "Mask", Vector2.Zero, size - new Vector2(0f, 24f), new Color(0.05f, 0.05f, 0.1f, LockMaskAlpha), 0.18f);
        mask.Sprite = "UI/Common/Panel";
        mask.RaycastTarget = true;
        UIBuild.Box(mask.Owner, "Lock", new Vector2(0f, 40f), new Vector2(90f, 70f), new Color(0.75f, 0.75f, 0.8f), 0.3f).Sprite = "UI/Common/Panel";
        var dev = UIBuild.Text(mask.Owner, "DevText", new Vector2(0f, -80f), new Vector2(860f, 100f), 44f, Color.White);
        root.AddComponent<UIStageMenuCell>(c =>
        {
            c.m_canvasGroup = group;
            c.m_stageNumText = num;
            c.m_stageNameText = name;
            c.m_loveNumTexts = loves;
            c.m_hpNumTexts = hps;
            c.m_maskImage = mask;
            c.m_frameImage = frame;
            c.m_touhaImage = touha;
            c.m_clearImage = clear;
            c.m_devText = dev;
            c.m_unlockEffectRoot = effectRoot;
            c.m_exRopeImage = rope;
            c.m_playButton = play.Button;
            c.m_rectTransform = rect;
        });
    }

    private static void Heart(SceneObject parent, Vector2 at)
    {
        var o = UIBuild.Child(parent, "LoveIcon");
        o.AddComponent<UIRect>(r => { r.AnchoredPosition = at; r.SizeDelta = new Vector2(64f, 64f); });
        UIBuild.Circle(o, "L", new Vector2(-12f, 8f), 36f, new Color(0.95f, 0.3f, 0.4f));
        UIBuild.Circle(o, "R", new Vector2(12f, 8f), 36f, new Color(0.95f, 0.3f, 0.4f));
        UIBuild.Box(o, "Tip", new Vector2(0f, -8f), new Vector2(50f, 50f), new Color(0.95f, 0.3f, 0.4f)).Sprite = "UI/Common/Diamond";
    }

    private static UIImage Stamp(SceneObject parent, string name, Vector2 at, Color color, string word)
    {
        var ring = UIBuild.Circle(parent, name, at, 150f, color);
        UIBuild.Circle(ring.Owner, "Inner", Vector2.Zero, 126f, UIBuild.Paper);
        var text = UIBuild.Text(ring.Owner, "Word", Vector2.Zero, new Vector2(140f, 60f), 34f, color);
        text.Text = word;
        text.FontKey = "EN";
        ring.Owner.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.25f);
        return ring;
    }
}
