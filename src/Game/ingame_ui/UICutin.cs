using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using Game.App;
using Game.Data;

namespace Game.IngameUI;

/// <summary>
/// The full-screen picture of a monster card: looked at from the item window until closed, or
/// flashed across the screen when the card is used in the dungeon.
/// </summary>
public sealed class UICutin : Component
{
    public const string PrefabPath = "UI/Common/Cut-in/UI_CardCutIn";
    public const string CutinCardTexturePath = "UI/Common/Cut-in/Texture/<LANG>/UI_Cut-in_";
    public const string InState = "Cut-in_In";
    public const string OutState = "Cut-in_Out";
    public const string UseShowState = "Cut-in_UseShow";
    public const float InTime = 0.3f;
    public const float OutTime = 0.3f;
    public const float UseShowTime = 1.2f;
    /// <summary>How long the closing plays before the cut-in goes, and how long the use show runs before its end is watched.</summary>
    public const float StateWaitTime = 0.3f;

    public enum EMode { Look = 0, UseShow = 1 }
    public enum EState { Standby = 0, LookShow = 1, LookShowEnd = 2, UseShow = 3, UseShowEnd = 4 }

    public UIImage? m_cardImage;
    public Animator? m_animator;
    public EState m_state = EState.Standby;
    public EMonster m_cutinMonsterID = EMonster.INVALID;
    public bool m_isAutoDelete;
    /// <summary>The parts the animation moves: the whole cut-in's opacity, the card and the band behind it.</summary>
    public UICanvasGroup? m_rootGroup;
    public UIRect? m_cardRoot;
    public UIImage? m_band;
    private float m_stateTimer;

    public EState State => m_state;

    public static AnimatorData AnimatorData() => new AnimatorData("UI_CardCutIn")
        .Add(InState, InTime)
        .Add(OutState, OutTime)
        .Add(UseShowState, UseShowTime);

    /// <summary>The picture's path: the language's folder, the monster's id, and for EN and VN the language again.</summary>
    public static string GetPicturePath(EMonster monster, ZorSystem.ELanguage lang)
    {
        string name = lang.ToString();
        string path = CutinCardTexturePath.Replace("<LANG>", name, StringComparison.Ordinal) + monster;
        return lang == ZorSystem.ELanguage.JP ? path : path + "_" + name;
    }

    public static Template RegisterTemplate()
    {
        CutinCardPictures.Register();
        return Templates.Get(PrefabPath) ?? Templates.Register(PrefabPath, BuildTemplate);
    }

    /// <summary>Makes a cut-in under the parent and opens it.</summary>
    public static UICutin Create(Transform? parent, EMonster monster, EMode mode, bool isAutoDelete)
    {
        var cutin = RegisterTemplate().Instantiate(parent).GetComponent<UICutin>()!;
        cutin.Open(monster, mode, isAutoDelete);
        return cutin;
    }

    public void Open(EMonster monster, EMode mode, bool isAutoDelete)
    {
        if (monster != EMonster.INVALID) m_cutinMonsterID = monster;
        m_isAutoDelete = isAutoDelete;
        if (m_cardImage != null) CutinCardPictures.Draw(m_cardImage, GetPicturePath(m_cutinMonsterID, ZorSystem.GetLanguage()));
        SetState(mode == EMode.Look ? EState.LookShow : EState.UseShow);
    }

    public void OnCancelButton()
    {
        if (m_state != EState.LookShow) return;
        SetState(EState.LookShowEnd);
        SoundManager.Instance?.PlaySE(ESound.SE_UI_Cancel);
    }

    private void SetState(EState state)
    {
        m_state = state;
        m_stateTimer = 0f;
        switch (state)
        {
            case EState.LookShow:
                m_animator?.Play(InState);
                break;
            case EState.LookShowEnd:
                m_animator?.Play(OutState);
                break;
            case EState.UseShow:
                m_animator?.Play(UseShowState);
                EffectManager.Create(EffectBase.EEffect.FX_IG_019_Cutin_Star, Vector3.Zero, (Transform?)null);
                SoundManager.Instance?.PlaySE(ESound.SE_IG_CardCutin);
                break;
            case EState.UseShowEnd:
                if (m_isAutoDelete) Objects.Destroy(Owner);
                break;
        }
    }

    protected override void OnUpdate()
    {
        switch (m_state)
        {
            case EState.LookShowEnd:
                m_stateTimer += Clock.DeltaTime;
                if (m_stateTimer >= StateWaitTime && m_isAutoDelete) Objects.Destroy(Owner);
                break;
            case EState.UseShow:
                // the show's first moments pass before its end is watched, so a state just entered is not taken for one played through
                if (m_stateTimer < StateWaitTime)
                {
                    m_stateTimer += Clock.DeltaTime;
                    break;
                }
                if (m_animator == null || m_animator.NormalizedTime >= 1f) SetState(EState.UseShowEnd);
                break;
        }
    }

    protected override void OnLateUpdate() => Pose();

    /// <summary>Places the card for the animator's moment: looking fades and rises in and out; the use show sweeps across.</summary>
    private void Pose()
    {
        if (m_animator == null || m_cardRoot == null || m_rootGroup == null) return;
        float t = Math.Clamp(m_animator.NormalizedTime, 0f, 1f);
        float ease = 1f - (1f - t) * (1f - t);
        switch (m_animator.CurrentStateName)
        {
            case InState:
                m_rootGroup.Alpha = ease;
                m_cardRoot.AnchoredPosition = new Vector2(0f, -120f * (1f - ease));
                break;
            case OutState:
                m_rootGroup.Alpha = 1f - ease;
                m_cardRoot.AnchoredPosition = new Vector2(0f, -120f * ease);
                break;
            case UseShowState:
            {
                // in over the first sixth, a slow drift, out over the last sixth
                const float edge = 1f / 6f;
                float x = t < edge ? 1300f * (1f - t / edge) * (1f - t / edge)
                    : t > 1f - edge ? -1300f * ((t - (1f - edge)) / edge) * ((t - (1f - edge)) / edge)
                    : 40f - 80f * (t - edge) / (1f - 2f * edge);
                m_cardRoot.AnchoredPosition = new Vector2(x, 0f);
                float fade = t < edge ? t / edge : t > 1f - edge ? (1f - t) / edge : 1f;
                m_rootGroup.Alpha = 1f;
                if (m_band != null) m_band.Color = m_band.Color with { A = 0.85f * fade };
                break;
            }
        }
    }

    private static void BuildTemplate(SceneObject root)
    {
        root.AddComponent<Canvas>(c => c.SortOrder = 95);
        root.AddComponent<UIRect>(r => r.Stretch());
        var group = root.AddComponent<UICanvasGroup>();
        var dim = UIBuild.Box(root, "Dim", Vector2.Zero, Vector2.Zero, new Color(0f, 0f, 0f, 0.6f));
        dim.Stretch();
        dim.RaycastTarget = true;
        var band = UIBuild.Box(root, "Band", Vector2.Zero, new Vector2(0f, 520f), new Color(1f, 0.85f, 0.35f, 0f));
        band.AnchorMin = new Vector2(0f, 0.5f);
        band.AnchorMax = new Vector2(1f, 0.5f);
        band.SizeDelta = new Vector2(0f, 520f);
        var cardRoot = Objects.Create("Card", root).AddComponent<UIRect>(r => r.SizeDelta = new Vector2(CutinCardPictures.CardWidth, CutinCardPictures.CardHeight));
        var card = UIBuild.Box(cardRoot.Owner, "CardImage", Vector2.Zero, new Vector2(CutinCardPictures.CardWidth, CutinCardPictures.CardHeight), Color.White);
        var animator = root.AddComponent<Animator>(a => a.Data = AnimatorData());
        var cutin = root.AddComponent<UICutin>(c =>
        {
            c.m_cardImage = card;
            c.m_animator = animator;
            c.m_rootGroup = group;
            c.m_cardRoot = cardRoot;
            c.m_band = band;
        });
        dim.Owner.AddComponent<UIButton>().Clicked += cutin.OnCancelButton;
        group.Alpha = 0f;
    }
}
