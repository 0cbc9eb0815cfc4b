/*
 * Shows a copy of an item icon bobbing at a pick-up point until a caller sends it off.
 * CreatePropItemGet comes first: it places the object, builds the icon and starts an endless bob
 * kept in m_sequence. Then either StartSlotInMove flies it to its slot, or FailedSlotInMove sends
 * it to the slot and back. Both stop the bob, wait for their own motion, invoke the callback and
 * destroy the object. The tweens move the transform, and each update copies that position to the
 * rectangle.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.SceneGraph;
using Engine.Tweening;
using Engine.UI;
using Game.App;

namespace Game.IngameUI;

/// <summary>
/// A copy of a picked-up item's icon that bobs at the bag's pick-up point until it is told to fly
/// into its slot. Its sparkle loops, so the particle rule keeps it while it waits. Points are in the
/// units of the canvas it sits on (origin at the bottom left); its rectangle follows its position.
/// </summary>
public sealed class EffectUGuiPropItemGet : EffectBase
{
    public UIRect? m_rootRT;
    public UIItemIcon? m_uiItemIconClass;
    public Tween? m_sequence;

    protected override void OnCreateEffect()
    {
        base.OnCreateEffect();
        m_rootRT = GetComponent<UIRect>() ?? Owner.AddComponent<UIRect>();
    }

    public void CreatePropItemGet(UIItemIcon itemIconClass, Vector3 pos)
    {
        Transform.Position = pos;
        if (m_rootRT != null)
        {
            // With both anchors at the parent's bottom-left corner, the anchored position counts
            // from that corner, which is what FollowPosition relies on.
            m_rootRT.AnchorMin = Vector2.Zero;
            m_rootRT.AnchorMax = Vector2.Zero;
            m_rootRT.SizeDelta = new Vector2(UIItemIcon.IconSize, UIItemIcon.IconSize);
            FollowPosition();
        }
        var copy = UIItemIcon.RegisterTemplate().Instantiate(Transform);
        m_uiItemIconClass = copy.GetComponent<UIItemIcon>();
        m_uiItemIconClass?.Create(itemIconClass.m_itemInfo, true, null, false, false);
        if (copy.GetComponent<UIRect>() is { } r) r.AnchoredPosition = Vector2.Zero;
        var t = Transform;
        var seq = Tweens.Sequence();
        seq.SetTarget(Owner);
        // The bob runs between absolute heights, 0.5 s each way: from pos.Y = 100 it rises to 110
        // and returns to 100. Only Y is written, so X and Z keep their values.
        seq.Append(Tweens.To(() => t.Position.Y, y => t.Position = t.Position with { Y = y }, pos.Y + 10f, 0.5f).SetEase(EEase.InOutSine));
        seq.Append(Tweens.To(() => t.Position.Y, y => t.Position = t.Position with { Y = y }, pos.Y, 0.5f).SetEase(EEase.InOutSine));
        seq.SetLoops(-1);
        seq.Play();
        m_sequence = seq;
    }

    protected override void OnUpdateEffect()
    {
        base.OnUpdateEffect();
        FollowPosition();
    }

    private void FollowPosition()
    {
        if (m_rootRT != null) m_rootRT.AnchoredPosition = new Vector2(Transform.LocalPosition.X, Transform.LocalPosition.Y);
    }

    public void StartSlotInMove(Vector3 endPos, float waitTime, OnCompletedCallback? onCompletedCallback) =>
        StartRoutine(SlotIn(endPos, waitTime, onCompletedCallback));

    private IEnumerator SlotIn(Vector3 endPos, float waitTime, OnCompletedCallback? callback)
    {
        yield return Wait.Seconds(waitTime);
        // The endless bob writes the same position as the flight, so it has to be stopped before
        // the move begins.
        m_sequence?.Kill();
        var move = Transform.MoveTo(endPos, 0.25f);
        move.SetEase(EEase.InBack);
        yield return Wait.Until(() => !move.IsActive);
        // The callback runs before the destroy request, so the icon is still there while the
        // caller reacts.
        callback?.Invoke();
        Objects.Destroy(Owner);
    }

    public void FailedSlotInMove(Vector3 endPos, OnCompletedCallback? onCompletedCallback) =>
        StartRoutine(Failed(endPos, onCompletedCallback));

    private IEnumerator Failed(Vector3 endPos, OnCompletedCallback? callback)
    {
        yield return Wait.Seconds(0.25f);
        m_sequence?.Kill();
        // Read once the bob has stopped, so the icon returns to the height where the bob left it,
        // not necessarily to the original pick-up point.
        var back = Transform.Position;
        var seq = Tweens.Sequence();
        seq.SetTarget(Owner);
        seq.Append(Transform.MoveTo(endPos, 0.3f).SetEase(EEase.InOutQuad));
        seq.Append(Transform.MoveTo(back, 0.3f).SetEase(EEase.InOutQuad));
        // Join starts the tilt together with the last appended tween, the way back: the icon flies
        // out straight for 0.3 s, then snaps to 45 degrees as it turns round.
        seq.Join(Transform.RotateTo(new Vector3(0f, 0f, 45f), 0.05f));
        seq.Play();
        yield return Wait.Until(() => !seq.IsActive);
        callback?.Invoke();
        Objects.Destroy(Owner);
    }
}
