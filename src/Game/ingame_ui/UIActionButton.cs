/*
 * Puts the attack and arrow buttons on the screen and passes their taps to the player's input.
 * BuildTemplate draws both buttons from simple shapes and hands them to the component, whose
 * OnCreate hooks up the clicks. A tap goes first to GameInputManager, then to Punch for the visual
 * bounce. OnLateUpdate reads the player's worn arrows every frame, so no other code has to report
 * a change of equipment or count. Both buttons share one tween flag, so a single bounce runs at a
 * time.
 */
using System.Globalization;
using System.Numerics;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.Tweening;
using Engine.UI;
using Game.App;
using Game.Battle;
using Game.Data;

namespace Game.IngameUI;

/// <summary>The attack button and the shoot-arrow button; the arrow button shows only while arrows are worn.</summary>
public sealed class UIActionButton : Component
{
    public const string PrefabPath = "UI/Ingame/ActionButton/UI_ActionButton";
    public const string AttackSpritePath = "UI/Ingame/ActionButton/Attack";
    public const string ArrowSpritePath = "UI/Ingame/ActionButton/Arrow";
    public const int CanvasSortOrder = 250;
    public static readonly Vector3 PunchStrength = new(0.25f, 0.25f, 0f);
    public const float PunchTime = 0.33f;

    public UIButton? m_attackButton;
    public UIButton? m_arrowButton;
    public UIText? m_arrowNumText;
    public Tween? m_sequence;
    /// <summary>
    /// Set when a bounce starts and cleared by its OnComplete. While it is set, taps still reach
    /// the input manager; they just start no second bounce, on either button.
    /// </summary>
    public bool m_isTweenPlaying;

    public static Template RegisterTemplate() => Templates.Get(PrefabPath) ?? Templates.Register(PrefabPath, BuildTemplate);

    protected override void OnCreate()
    {
        if (m_attackButton != null) m_attackButton.Clicked += OnClickAttack;
        if (m_arrowButton != null) m_arrowButton.Clicked += OnClickArrow;
    }

    public void OnClickAttack()
    {
        GameInputManager.Instance?.OnClickAttackButton();
        Punch(m_attackButton);
    }

    public void OnClickArrow()
    {
        // The icon comes from the item menu, while the button's visibility comes from the player's
        // equipment, so the two are checked separately. A missing game manager or menu also ends
        // here as a null icon.
        var icon = GameManager.Instance?.ItemMenuClass?.GetEquipArwItemIconClass();
        // the frame that shot the last arrow may still show the button: nothing is left to shoot
        if (!icon.IsAlive() || icon!.ItemInfo == null || icon.ItemInfo.Endurance <= 0) return;
        GameInputManager.Instance?.OnClickArrowButton(icon);
        Punch(m_arrowButton);
    }

    private void Punch(UIButton? button)
    {
        if (button == null || m_isTweenPlaying) return;
        var t = button.Transform;
        // The punch starts from full size, so a scale left over from elsewhere is not taken as the
        // button's resting size.
        t.LocalScale = Vector3.One;
        m_isTweenPlaying = true;
        m_sequence = t.PunchScale(PunchStrength, PunchTime, 20, 1f).OnComplete(() => m_isTweenPlaying = false);
    }

    protected override void OnLateUpdate()
    {
        var arrows = PlayerManager.Instance?.PlayerClass?.GetEquipmentArw();
        bool shown = arrows != null;
        // Comparing with ActiveSelf first keeps SetActive to the frames where arrows are put on or
        // run out.
        if (m_arrowButton != null && m_arrowButton.Owner.ActiveSelf != shown) m_arrowButton.Owner.SetActive(shown);
        if (shown && m_arrowNumText != null) m_arrowNumText.Text = "x" + arrows!.Endurance.ToString(CultureInfo.InvariantCulture);
    }

    private static void RegisterSprites()
    {
        // The two sprites are registered together, so finding the attack sprite is enough to know
        // that both are there.
        if (UISprites.Exists(AttackSpritePath)) return;
        UISprites.Register(new UISprite(AttackSpritePath)
        {
            Shape = EUIShape.Circle, Size = new(260, 260), Color = new Color(0.9f, 0.32f, 0.25f), OutlineWidth = 12,
            OutlineColor = new Color(1f, 0.9f, 0.75f),
        });
        UISprites.Register(new UISprite(ArrowSpritePath)
        {
            Shape = EUIShape.Circle, Size = new(200, 200), Color = new Color(0.28f, 0.55f, 0.9f), OutlineWidth = 10,
            OutlineColor = new Color(0.85f, 0.95f, 1f),
        });
    }

    /// <summary>Height of the attack button's lower edge over the screen's bottom, clear of the bag and its count.</summary>
    public const float AttackButtonBottom = 420f;

    internal static void BuildTemplate(SceneObject root)
    {
        // The buttons name their sprites by path, so the sprites go into the registry before an
        // image refers to them.
        RegisterSprites();
        root.AddComponent<Canvas>(c => c.SortOrder = CanvasSortOrder);
        root.AddComponent<UIRect>(r => r.Stretch());
        // low at the right, just over the bag: the field around the player stays uncovered, so a
        // heart or a chest a few cells off is not hidden under the button
        var attack = Round(root, "AttackButton", AttackSpritePath, new Vector2(-60f, AttackButtonBottom), 260f);
        // a blade: a long upright triangle over a cross guard
        Part(attack.Owner, new Vector2(0f, 22f), new Vector2(56f, 150f), "UI/Common/Triangle", Color.White);
        Part(attack.Owner, new Vector2(0f, -62f), new Vector2(110f, 20f), null, new Color(1f, 0.85f, 0.4f));
        Part(attack.Owner, new Vector2(0f, -92f), new Vector2(22f, 44f), null, new Color(0.5f, 0.3f, 0.18f));
        // The attack button reaches from 420 to 680, and this one starts at 420 + 290 = 710,
        // leaving a gap of 30. The x offsets differ so that the centres line up: 60 + 260 / 2 and
        // 90 + 200 / 2 are both 190 from the right edge.
        var arrow = Round(root, "ArrowButton", ArrowSpritePath, new Vector2(-90f, AttackButtonBottom + 290f), 200f);
        Part(arrow.Owner, new Vector2(30f, 10f), new Vector2(50f, 60f), "UI/Common/Arrow", Color.White);
        Part(arrow.Owner, new Vector2(-25f, 10f), new Vector2(80f, 14f), null, Color.White);
        var num = UIItemIcon.Label(arrow.Owner, "ArrowNum", new Vector2(0f, -62f), new Vector2(180f, 56f), 44f, Color.White, "EN");
        root.AddComponent<UIActionButton>(c =>
        {
            // The component is added last, when the controls it holds exist. OnCreate passes over
            // a null button, so one not assigned here would stay on screen without reacting.
            c.m_attackButton = attack;
            c.m_arrowButton = arrow;
            c.m_arrowNumText = num;
        });
    }

    private static UIButton Round(SceneObject root, string name, string sprite, Vector2 position, float size)
    {
        var o = Objects.Create(name, root);
        var image = o.AddComponent<UIImage>(i =>
        {
            // Anchored to the bottom right corner, so a negative x moves the button inwards and
            // its place holds on wider or taller screens.
            i.SetAnchor(new Vector2(1f, 0f), position, new Vector2(size, size));
            i.Sprite = sprite;
        });
        var button = o.AddComponent<UIButton>();
        button.TargetGraphic = image;
        return button;
    }

    private static void Part(SceneObject parent, Vector2 position, Vector2 size, string? sprite, Color colour)
    {
        var image = UIItemIcon.Image(parent, "Part", position, size, sprite);
        image.Color = colour;
    }
}
