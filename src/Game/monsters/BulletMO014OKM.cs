/*
 * Deals flame damage around the point of impact once the shared hit effect has played out.
 * UpdateHitEffect ends the shot at step 0 when there is no living target, so a shot that meets
 * only a wall or open floor does not burst. The burst happens in a single call that returns false,
 * so each shot burns once.
 */
using Engine.Rendering;
using Engine.SceneGraph;
using Game.App;
using Game.Battle;
using Game.Data;
using Game.Dungeon;
using Game.IngameUI;

namespace Game.Monsters;

/// <summary>The fireball: bursts on what it hit and burns that cell and its ring, sparing whoever fired it.</summary>
public sealed class BulletMO014OKM : BulletBase
{
    public const string PrefabPath = "Item/Bullet/MO_014_OKM_Bullet";

    public static BulletMO014OKM Create(System.Numerics.Vector3 position) =>
        Spawn<BulletMO014OKM>(LoadPrefab<BulletMO014OKM>(PrefabPath, new Color(1f, 0.5f, 0.15f)), position);

    protected override void BeginShot() => SoundManager.Instance?.PlaySE(ESound.SE_MO_014_OKM_Fireball);

    protected override bool AfterShot()
    {
        var step = UpdateHitEffect(EffectBase.EEffect.FX_MO_014_OKM_FireSpark, ESound.SE_MO_014_OKM_Firespark);
        if (step.HasValue) return step.Value;
        var target = m_targetCharacterClass;
        var dm = DungeonManager.Instance;
        if (dm == null || !m_ownerCharacterClass.IsAlive()) return false;
        // The target may have moved or died during the effect; a living one is the centre where it
        // stands now, else the end cell is.
        var centre = target.IsAlive() ? target!.Grid : m_endGrid;
        var cells = new List<GridPos> { centre };
        Field.GetAroundGrids(centre, cells);
        foreach (var c in dm.GetCharacterClasses(cells, Exempt))
        {
            if (c.IsAlive()) HitWithSkillDamage(c, EDamageType.SkillFlameDamage, out _);
        }
        return false;
    }
}
