/*
 * Zeroes the owner's two base hit rates and restores them from saved copies at the end, so a
 * change made to either in between is overwritten.
 */
namespace Game.Battle;

/// <summary>Missing: the character's own hit rates drop to nothing until it ends.</summary>
public sealed class Status019Missing : StatusBase
{
    private int m_orgDex;
    private int m_orgSkillDex;

    public override void Create(CharacterBase owner, int turn)
    {
        base.Create(owner, turn);
        Begin(ECharacterStatus.ST_019_Missing);
        // Both must be read before the zeroing below.
        m_orgDex = m_owner.Params.Dex;
        m_orgSkillDex = m_owner.Params.SkillDex;
        m_owner.Params.Dex = 0;
        m_owner.Params.SkillDex = 0;
    }

    public override void Delete()
    {
        m_owner.Params.Dex = m_orgDex;
        m_owner.Params.SkillDex = m_orgSkillDex;
        base.Delete();
    }
}
