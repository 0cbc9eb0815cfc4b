using System.Numerics;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.Tweening;
using Engine.UI;
using Game.App;
using Game.Data;

namespace Game.Outgame;

/// <summary>
/// A wallet counter (gold or diamonds): the shown value, counted to a new one with a shake, and
/// the (+) button that opens its shop.
/// </summary>
public abstract class UIUserWalletCounter : Component
{
    public const float LerpTime = 0.5f;

    public UIText?[] m_numTexts = new UIText?[(int)ZorSystem.ELanguage.Max];
    public UIButton? m_plusButton;
    public UIRect? m_rectTransform;
    protected int m_num;

    /// <summary>The value shown now (it moves while a count runs).</summary>
    public int ShownNum => m_num;

    protected abstract int Max { get; }

    protected override void OnCreate()
    {
        OutgameLayout.ShowDeviceLanguage(m_numTexts);
        if (m_plusButton != null) m_plusButton.Clicked += OnClickPlusButton;
    }

    protected void SetNum(int value)
    {
        m_num = Math.Clamp(value, 0, Max);
        WriteNum();
    }

    protected void SetNumLerp(int value)
    {
        int target = Math.Clamp(value, 0, Max);
        bool changed = value != m_num;
        Tweens.To(() => m_num, v => m_num = v, target, LerpTime).SetTarget(this);
        if (!changed) return;
        var shaken = m_rectTransform?.Transform ?? Transform;
        Tweens.System.KillTarget(shaken, complete: true);
        shaken.PunchScale(new Vector3(0.25f, 0.25f, 0f), 0.5f, 20, 1f);
    }

    public void SetPlusButtonActive(bool isPlusButton) => m_plusButton?.Owner.SetActive(isPlusButton);

    protected override void OnUpdate() => WriteNum();

    private void WriteNum()
    {
        var text = OutgameLayout.DeviceLanguageText(m_numTexts);
        if (text != null) text.Text = UIFormat.Number(m_num);
    }

    /// <summary>Opens the counter's shop window (made once from its common template and kept while it lives).</summary>
    protected abstract void OnClickPlusButton();

    /// <summary>Makes the shop window again when the cached one is gone; null while there is no template.</summary>
    protected static Component? OpenShop(Component? cached, ResourceManager.ECommonPrefab prefab)
    {
        if (!cached.IsAlive())
        {
            var template = ResourceManager.Instance?.GetCommonPrefab(prefab);
            var window = template?.Instantiate(null, Vector3.Zero, Quaternion.Identity);
            cached = window?.GetComponent<IShopWindow>() as Component;
        }
        (cached as IShopWindow)?.Open();
        SoundManager.Instance?.PlaySE(ESound.SE_UI_Touch, 0f);
        return cached;
    }

    internal static T Build<T>(SceneObject parent, string name, Vector2 position, Color iconColor, string iconSprite) where T : UIUserWalletCounter, new()
    {
        var plate = UIUserStatusManager.Plate(parent, name, position, new Vector2(330f, 110f), iconColor, iconSprite);
        var rect = plate.GetComponent<UIRect>();
        // the digits end short of the "+" button and start clear of the icon
        var texts = OutgameLayout.LanguageTexts(plate, "Num", new Vector2(-2f, 0f), new Vector2(180f, 90f), 52f, Color.White, TextAnchor.MiddleRight);
        var plus = UIBuild.Button(plate, "PlusButton", new Vector2(135f, 0f), new Vector2(64f, 64f), new Color(0.35f, 0.75f, 0.35f));
        plus.Caption.Text = "+";
        plus.Caption.FontKey = "EN";
        return plate.AddComponent<T>(c =>
        {
            c.m_numTexts = texts;
            c.m_plusButton = plus.Button;
            c.m_rectTransform = rect;
        });
    }
}
