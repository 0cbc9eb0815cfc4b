/*
 * Swaps the owner for a statue on its own cell, facing the same way, and swaps it back at the end.
 * Create hides the owner and keeps the statue; Delete hands both to the Crumble routine, which
 * finishes the change after a short wait.
 */
using System.Collections;
using Engine.Core;
using Game.App;
using Game.Dungeon;
using Game.IngameUI;

namespace Game.Battle;

/// <summary>Stone: the character becomes a statue on the floor, hidden, immune and unseen.</summary>
public sealed class Status010Stone : StatusBase
{
    private const float AppearWaitTime = 0.25f;

    private readonly ObjectDecoration.EType m_objectType;
    private ObjectBase? m_objectClass;

    public Status010Stone(ObjectDecoration.EType objectType) => m_objectType = objectType;

    public ObjectBase? ObjectClass => m_objectClass;

    public override void Create(CharacterBase owner, int turn)
    {
        base.Create(owner, turn);
        Begin(ECharacterStatus.ST_010_Stone);
        m_owner.SetVisible(false);
        m_owner.IsObjectState = true;
        // Stays null when there is no dungeon manager; Crumble then has no statue to remove but
        // still shows the owner.
        m_objectClass = DungeonManager.Instance?.CreateObjectDecoration(m_objectType, m_owner.Grid, m_owner.Direction);
    }

    public override void Delete()
    {
        base.Delete();
        // the owner may be gone before the statue crumbles, so the routine runs off the owner
        CoroutineEx.Run(Crumble(m_owner, m_objectClass));
        m_objectClass = null;
    }

    private static IEnumerator Crumble(CharacterBase owner, ObjectBase? statue)
    {
        if (owner.IsAlive) EffectManager.Create(EffectBase.EEffect.FX_MO_C008_Appear, owner.Pos, null, owner.Transform);
        yield return Wait.Seconds(AppearWaitTime);
        if (statue != null) DungeonManager.Instance?.RemoveObjectDecoration(statue);
        // An owner that died during the wait stays hidden; its statue is already gone by here.
        if (!owner.IsAlive) yield break;
        owner.SetVisible(true);
        owner.IsObjectState = false;
    }
}
