/*
 * Plays a one-shot flight of a copied item icon, then destroys its own object. Create is the entry
 * point: it instantiates the icon under this transform, hides it, works out where it should end
 * and starts Play, which runs the whole motion as a coroutine. Play takes the mode and end
 * position from the fields, while the icon's rectangle and canvas group are handed to it as
 * arguments.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.SceneGraph;
using Engine.Tweening;
using Engine.UI;
using Game.App;
using Game.Data;

namespace Game.IngameUI;

/// <summary>A copy of an item icon sliding out to the item book (Send) or back from it (Return).</summary>
public sealed class EffectUGuiLibraryItemIconMove : Component
{
    public enum EMode { Send = 0, Return = 1 }

    public const float MoveDistX = 562.5f;

    public EMode m_mode;
    public UIItemIcon? m_uiItemIconClass;
    public Vector3 m_endPos;

    internal static void BuildTemplate(SceneObject root)
    {
        root.AddComponent<UIRect>(r => r.Stretch());
        root.AddComponent<EffectUGuiLibraryItemIconMove>();
    }

    public void Create(EMode mode, ItemData.ItemInfo itemInfo, Vector3 startPos)
    {
        m_mode = mode;
        var icon = UIItemIcon.RegisterTemplate().Instantiate(Transform);
        icon.Transform.Position = startPos;
        m_uiItemIconClass = icon.GetComponent<UIItemIcon>();
        m_uiItemIconClass?.Create(itemInfo, true, null, false, false);
        var group = icon.GetComponent<UICanvasGroup>();
        if (group != null) group.Alpha = 0f;
        var rect = icon.GetComponent<UIRect>();
        // X is an absolute anchored coordinate, not a distance from the start: Send ends at 562.5
        // and Return at -562.5. Y is read after the icon has been placed, so the slide stays
        // level.
        m_endPos = new Vector3(mode == EMode.Send ? MoveDistX : -MoveDistX, rect?.AnchoredPosition.Y ?? 0f, 0f);
        StartRoutine(Play(rect, group));
    }

    private IEnumerator Play(UIRect? rect, UICanvasGroup? group)
    {
        yield return null;
        SoundManager.Instance?.PlaySE(ESound.SE_UI_LibraryItemEffect);
        if (rect == null || group == null)
        {
            Objects.Destroy(Owner);
            yield break;
        }
        Tween first;
        if (m_mode == EMode.Send)
        {
            group.Alpha = 1f;
            first = rect.ShakeAnchored(0.5f, 20f, 10f, 90f, true);
        }
        else
        {
            first = group.FadeTo(1f, 0.5f);
        }
        // The slide and fade-out drive the same position and alpha as the shake or fade-in, so
        // they must not start before that first tween has ended.
        yield return Wait.Until(() => !first.IsActive);
        var move = rect.MoveAnchoredTo(new Vector2(m_endPos.X, m_endPos.Y), 0.5f);
        move.SetEase(EEase.InBack);
        group.FadeTo(0f, 0.5f).SetEase(EEase.InExpo);
        yield return Wait.Until(() => !move.IsActive);
        SoundManager.Instance?.PlaySE(m_mode == EMode.Send ? ESound.SE_UI_LibraryItemIn : ESound.SE_PP_Get_ItemSotIn);
        Objects.Destroy(Owner);
    }
}
