/*
 * Keeps the player's worn sword, shield, cloth and arrows in step with the item box, the bonus
 * stats in m_extParams, the abilities and the visible model. Requests arrive through
 * AttachEquipmentItem, DetachEquipmentItem or the ChangeEquipment override, which pick a slot by
 * item category. A slot method asks ItemBox and changes stats, abilities and models once it
 * agrees, so attach and detach have to mirror each other. Cloth has no model object of its own:
 * SwapOutfit puts its meshes and materials on the body, and DetachEquipmentClt calls
 * AttachEquipmentClt(null) to bring the former look back. Endurance is worn and healed apart from
 * this, on the items in the slots.
 */
using System.Collections;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;
using Game.App;
using Game.Data;
using Game.IngameUI;
using Game.Outgame;
using static Game.IngameUI.UIIngameLog;

namespace Game.Battle;

/// <summary>The player's sword, shield, cloth and arrows: stats, abilities, models and wear.</summary>
public sealed partial class Player
{
    /// <summary>
    /// A slot is filled after the box accepts an item and emptied after the box releases it, so
    /// null means nothing is worn there. Detaching subtracts the stats of this stored item, so
    /// overwriting it without detaching would leave the old bonus behind.
    /// </summary>
    private ItemData.ItemInfo? m_equipSwdItem;
    private ItemData.ItemInfo? m_equipSldItem;
    private ItemData.ItemInfo? m_equipCltItem;
    private ItemData.ItemInfo? m_equipArwItem;
    private SceneObject? m_equipSwdObject;
    private SceneObject? m_equipSldObject;
    /// <summary>
    /// The bow model, built in Create and then switched on and off; attaching or detaching arrows
    /// neither builds nor deletes it.
    /// </summary>
    private SceneObject? m_equipArwObject;
    private Template? m_equipDefaultCltPrefab;

    public SceneObject? EquipSwdObject => m_equipSwdObject;
    public SceneObject? EquipSldObject => m_equipSldObject;
    public bool IsBowVisible => m_equipArwObject.IsAlive() && m_equipArwObject!.ActiveSelf;

    public ItemData.ItemInfo? GetEquipmentSwd() => m_equipSwdItem;
    public ItemData.ItemInfo? GetEquipmentSld() => m_equipSldItem;
    public ItemData.ItemInfo? GetEquipmentClt() => m_equipCltItem;
    public ItemData.ItemInfo? GetEquipmentArw() => m_equipArwItem;

    /// <summary>
    /// Arrows do not count here: a player with nothing but arrows gives false.
    /// </summary>
    public bool IsEquipmentItem() => m_equipSwdItem != null || m_equipSldItem != null || m_equipCltItem != null;

    private static UserItemBoxInfo? ItemBox => DataManager.Instance?.UserData.ItemBoxInfo;

    /// <summary>
    /// A sword alone gives Swd_None, a shield alone None_Sld. The result is a snapshot of the two
    /// slots, so it has to be worked out again after either changes.
    /// </summary>
    public void UpdatePlayerAnimPattern() =>
        m_playerAnimPattern = (m_equipSwdItem != null, m_equipSldItem != null) switch
        {
            (true, true) => CharaAnimation.EPlayerAnimPattern.Swd_Sld,
            (false, false) => CharaAnimation.EPlayerAnimPattern.None_None,
            (false, true) => CharaAnimation.EPlayerAnimPattern.None_Sld,
            _ => CharaAnimation.EPlayerAnimPattern.Swd_None,
        };

    public void SetEquipmentSwdVisible(bool visible) => m_equipSwdObject?.GetComponent<EquipItemBase>()?.SetVisible(visible);

    public void SetEquipmentSldVisible(bool visible) => m_equipSldObject?.GetComponent<EquipItemBase>()?.SetVisible(visible);

    public void SetEquipmentArwVisible(bool visible)
    {
        // Switches the bow object itself, whereas sword and shield pass the wish on to their
        // EquipItemBase. IsBowVisible reads the same active flag back.
        if (m_equipArwObject.IsAlive()) m_equipArwObject!.SetActive(visible);
    }

    protected override void SetHandEquipmentVisible(bool visible)
    {
        SetEquipmentSwdVisible(visible);
        SetEquipmentSldVisible(visible);
    }

    protected override void SetBowVisible(bool visible) => SetEquipmentArwVisible(visible);

    protected override void TakeOffIfEquipped(ItemData.ItemInfo item) => DetachEquipmentItem(item, false);

    /// <summary>
    /// When taking off, the item serves to choose the slot: whatever this player wears in that
    /// category comes off. A category without a slot changes nothing and answers false.
    /// </summary>
    protected override bool ChangeEquipment(ItemData.ItemInfo item, bool attach) => item.Category switch
    {
        EItemCategory.SWORD => attach ? AttachEquipmentSwd(item) : DetachEquipmentSwd(false),
        EItemCategory.SHIELD => attach ? AttachEquipmentSld(item) : DetachEquipmentSld(false),
        EItemCategory.CLOTH => attach ? AttachEquipmentClt(item) : DetachEquipmentClt(false),
        EItemCategory.ARROW => attach ? AttachEquipmentArw(item) : DetachEquipmentArw(false),
        _ => false,
    };

    /// <summary>Wears the item straight from the bag window; the pose and sound play only when the item box takes it.</summary>
    public bool AttachEquipmentItem(ItemData.ItemInfo item, bool isEquipSE) =>
        ChangeEquipmentShown(item, true, CharaAnimation.EAnimation.SETUP_001, isEquipSE);

    public bool DetachEquipmentItem(ItemData.ItemInfo item, bool isEquipSE)
    {
        // Stops an item nobody wears before ChangeEquipment can empty the slot of its category; a
        // spare sword from the bag must not take off the worn one.
        if (item.EquipPlayer == EPlayer.Invalid) return false;
        return ChangeEquipmentShown(item, false, CharaAnimation.EAnimation.REMOVE_001, isEquipSE);
    }

    private bool ChangeEquipmentShown(ItemData.ItemInfo item, bool attach, CharaAnimation.EAnimation pose, bool isEquipSE)
    {
        if (!ChangeEquipment(item, attach)) return false;
        PlayAnimation(pose);
        if (isEquipSE) SoundManager.Instance?.PlaySE(ESound.SE_IG_ItemEquip);
        return true;
    }

    private static void RefreshStatusBar() => UIUserStatusManager.Instance?.PlayerParams.UpdateParams();

    private SceneObject HandModel(ItemData.ItemInfo item, Transform? hand)
    {
        // Without a hand bone the model hangs on the player's own transform.
        var o = ItemModels.GetEquipTemplate(item.PrefabName).Instantiate(hand ?? Transform);
        // The new model follows the player's present visibility, so a sword put on while the
        // player is hidden stays hidden. With no renderers registered the player counts as
        // visible.
        o.GetComponent<EquipItemBase>()?.SetVisible(IsVisible || m_skinnedMeshRenderer.Count == 0);
        return o;
    }

    /// <summary>
    /// Wears the sword. A worn sword comes off first, so when the item box then refuses the new one the
    /// player ends up with none; the answer says whether the new one is worn.
    /// </summary>
    public bool AttachEquipmentSwd(ItemData.ItemInfo item)
    {
        if (item.Category != EItemCategory.SWORD) return false;
        // The old sword goes first because its detach reads Atk and ability from m_equipSwdItem,
        // which is overwritten below.
        if (m_equipSwdItem != null) DetachEquipmentSwd(false);
        bool accepted = ItemBox?.AttachEquipItem(item, GetPlayerID()) == true;
        if (accepted)
        {
            m_equipSwdItem = item;
            // With a bonus of 0, a sword of Atk 7 makes it 7, and DetachEquipmentSwd takes the
            // same 7 off again. The bonus changes before the status bar is refreshed.
            m_extParams.Atk += item.Atk;
            RefreshStatusBar();
            AddAbility(item.Ability);
            m_equipSwdObject = HandModel(item, m_rootSwdTransform);
        }
        // Runs after a refusal too, because the old sword may already be off and the pattern has
        // to follow.
        UpdatePlayerAnimPattern();
        return accepted;
    }

    public bool AttachEquipmentSld(ItemData.ItemInfo item)
    {
        if (item.Category != EItemCategory.SHIELD) return false;
        if (m_equipSldItem != null) DetachEquipmentSld(false);
        // The order is that of the sword, with Def in place of Atk: the old shield has been asked
        // off by now, so a refusal can leave the slot empty.
        bool accepted = ItemBox?.AttachEquipItem(item, GetPlayerID()) == true;
        if (accepted)
        {
            m_equipSldItem = item;
            m_extParams.Def += item.Def;
            RefreshStatusBar();
            AddAbility(item.Ability);
            m_equipSldObject = HandModel(item, m_rootSldTransform);
        }
        UpdatePlayerAnimPattern();
        return accepted;
    }

    public bool AttachEquipmentArw(ItemData.ItemInfo item)
    {
        if (item.Category != EItemCategory.ARROW) return false;
        if (m_equipArwItem != null) DetachEquipmentArw(false);
        // Arrows bring no stats and no new model, so wearing them means the box's consent, the
        // slot and the ability. UpdateInputTouch looks at the slot before it allows a shot.
        if (ItemBox?.AttachEquipItem(item, GetPlayerID()) != true) return false;
        m_equipArwItem = item;
        AddAbility(item.Ability);
        return true;
    }

    /// <summary>Wears the cloth, or with none restores the outfit without cloth; the box is asked before the old one comes off.</summary>
    public bool AttachEquipmentClt(ItemData.ItemInfo? item)
    {
        Template? outfit;
        if (item != null)
        {
            if (item.Category != EItemCategory.CLOTH) return false;
            if (ItemBox?.AttachEquipItem(item, GetPlayerID()) != true) return false;
            // This detach restores the outfit without cloth on its way and empties the slot, so it
            // has to finish before the new item is stored and its outfit goes on.
            if (m_equipCltItem != null) DetachEquipmentClt(false);
            m_equipCltItem = item;
            m_extParams.Atk += item.Atk;
            m_extParams.Def += item.Def;
            RefreshStatusBar();
            AddAbility(item.Ability);
            // If no outfit is found the body keeps its look, yet the cloth stays worn with its
            // stats and ability, and the answer is still true.
            outfit = ResourceManager.Instance?.GetCharacterPrefab(item.PrefabName);
        }
        else outfit = m_equipDefaultCltPrefab;
        // a model template without parts of its own stands for the body the player was made with
        if (!SwapOutfit(outfit) && item == null) SwapOutfit(m_ownOutfitPrefab);
        // Comes after the swap, which may have given the body other materials.
        m_eyeAnimationClass?.UpdateEyeMaterials();
        return true;
    }

    /// <summary>
    /// Puts on the outfit of a template. Our models have no skinned bones, so the outfit goes on part by
    /// part: each part of the template with a renderer gives its mesh and material to the player's part of
    /// the same name (looked for under the player's node that matches its parent first, then anywhere on
    /// the model); a part the player has none of the same name for is hung on that node. Parts hung by
    /// the last outfit come off first. No template, or one without parts, leaves the body as it is; the
    /// answer says whether the outfit went on.
    /// </summary>
    private bool SwapOutfit(Template? outfit)
    {
        if (outfit == null) return false;
        // built under a switched-off holder, so nothing of the template comes to life
        var holder = Objects.Create("Outfit");
        holder.SetActive(false);
        try
        {
            var instance = outfit.Instantiate(holder.Transform);
            // Tested before the old parts come off, so a template without renderers leaves the
            // body untouched.
            if (instance.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Count == 0) return false;
            bool visible = IsVisible || m_skinnedMeshRenderer.Count == 0;
            foreach (var part in m_outfitAddedParts)
            {
                if (!part.IsAlive()) continue;
                // The renderers leave the list before their part is destroyed, so that later
                // visibility changes do not reach dead ones.
                foreach (var r in part.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) m_skinnedMeshRenderer.Remove(r);
                // Under the holder the part is out of FindBodyNode's sight during the walk below,
                // and it is destroyed together with the holder.
                part.Transform.SetParent(holder.Transform, false);
            }
            m_outfitAddedParts.Clear();
            var model = ModelNode;
            var materials = new Dictionary<Material, Material>(ReferenceEqualityComparer.Instance);
            Material Own(Material m)
            {
                // One clone per source material and swap: two parts that share a material in the
                // template share one clone on the player.
                if (!materials.TryGetValue(m, out var copy)) materials[m] = copy = m.Clone();
                return copy;
            }
            void Walk(Transform from, Transform onto)
            {
                // Walks a copy of the child list, because SetParent below takes children out of
                // the real one during the loop.
                foreach (var child in from.Children.ToList())
                {
                    // With an "Arm" under the matched node and another elsewhere on the model, the
                    // nearer one is taken.
                    var mine = FindBodyNode(onto, child.Owner.Name) ?? FindBodyNode(model, child.Owner.Name);
                    var part = child.Owner.GetComponent<MeshRenderer>();
                    if (part == null)
                    {
                        // A node without a renderer is just a step on the way: its children
                        // continue at the player's node of that name, or at the present one if
                        // there is none.
                        Walk(child, mine ?? onto);
                        continue;
                    }
                    var own = mine?.Owner.GetComponent<MeshRenderer>();
                    if (own != null)
                    {
                        own.Mesh = part.Mesh;
                        own.Material = Own(part.Material);
                        Walk(child, mine!);
                        continue;
                    }
                    // The branch moves over whole, so its children are not walked. Its renderers
                    // are registered below, and m_outfitAddedParts keeps the top node for removal
                    // at the next swap.
                    child.SetParent(onto, false);
                    m_outfitAddedParts.Add(child.Owner);
                    foreach (var r in child.Owner.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
                    {
                        r.Material = Own(r.Material);
                        r.Enabled = visible;
                        m_skinnedMeshRenderer.Add(r);
                    }
                }
            }
            Walk(instance.Transform, model);
            return true;
        }
        finally
        {
            // Also runs on the early return. It takes along the old hung parts and whatever of the
            // template was not moved to the body.
            Objects.Destroy(holder);
        }
    }

    private readonly List<SceneObject> m_outfitAddedParts = new();
    /// <summary>
    /// Captured in Create; AttachEquipmentClt(null) falls back on it when m_equipDefaultCltPrefab
    /// yields no outfit.
    /// </summary>
    private Template? m_ownOutfitPrefab;

    private Transform ModelNode => Owner.FindChild(PlaceholderCharacter.ModelName)?.Transform ?? Transform;

    /// <summary>A node of the body by name, depth first; the models held in the hands are not the body.</summary>
    private static Transform? FindBodyNode(Transform root, string name)
    {
        foreach (var c in root.Children)
        {
            // Skips the whole branch, so a node inside a sword cannot be mistaken for a body part
            // of the same name. CaptureOwnOutfit keeps the same rule.
            if (c.Owner.GetComponent<EquipItemBase>() != null) continue;
            if (c.Owner.Name == name) return c;
            var found = FindBodyNode(c, name);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>The body as the player was made: its nodes and parts, with their meshes and materials.</summary>
    private Template CaptureOwnOutfit()
    {
        var parts = new List<(string[] path, Mesh? mesh, Material material)>();
        void Collect(Transform t, List<string> path)
        {
            foreach (var c in t.Children)
            {
                if (c.Owner.GetComponent<EquipItemBase>() != null) continue;
                path.Add(c.Owner.Name);
                // The path is copied because the list goes on changing during the walk. A node
                // without a renderer is recorded just as a step in the paths below it.
                if (c.Owner.GetComponent<MeshRenderer>() is { } r) parts.Add((path.ToArray(), r.Mesh, r.Material));
                Collect(c, path);
                path.RemoveAt(path.Count - 1);
            }
        }
        // Positions are not recorded: for a part matched by name, SwapOutfit takes the mesh and
        // material alone.
        Collect(ModelNode, new List<string>());
        return new Template(Owner.Name + "_Outfit", root =>
        {
            var made = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
            foreach (var (path, mesh, material) in parts)
            {
                var parent = root;
                for (int i = 0; i < path.Length; i++)
                {
                    // The path Body, Arm gives the keys "Body" and "Body/Arm". Looking them up
                    // lets parts with a common ancestor hang under one node instead of building it
                    // twice.
                    string key = string.Join("/", path, 0, i + 1);
                    if (!made.TryGetValue(key, out var node)) made[key] = node = Objects.Create(path[i], parent);
                    parent = node;
                }
                parent.AddComponent<MeshRenderer>(r =>
                {
                    r.Mesh = mesh;
                    r.Material = material;
                });
            }
        });
    }

    public bool DetachEquipmentSwd(bool isBreak)
    {
        var item = m_equipSwdItem;
        if (item == null) return false;
        // If the box refuses, sword, bonus, ability and model all stay, so they keep matching each
        // other.
        bool released = ItemBox?.DetachEquipItem(item, GetPlayerID()) == true;
        if (released)
        {
            m_extParams.Atk -= item.Atk;
            RefreshStatusBar();
            DeleteAbility(item.Ability);
            m_equipSwdObject?.GetComponent<EquipItemBase>()?.Delete(item.NameKey, isBreak);
            // Dropped right after Delete, so SetEquipmentSwdVisible no longer addresses the
            // deleted model.
            m_equipSwdObject = null;
            m_equipSwdItem = null;
        }
        UpdatePlayerAnimPattern();
        return released;
    }

    public bool DetachEquipmentSld(bool isBreak)
    {
        var item = m_equipSldItem;
        if (item == null) return false;
        bool released = ItemBox?.DetachEquipItem(item, GetPlayerID()) == true;
        if (released)
        {
            // Takes off the Def that AttachEquipmentSld added, read from the same stored item.
            m_extParams.Def -= item.Def;
            RefreshStatusBar();
            DeleteAbility(item.Ability);
            m_equipSldObject?.GetComponent<EquipItemBase>()?.Delete(item.NameKey, isBreak);
            m_equipSldObject = null;
            m_equipSldItem = null;
        }
        UpdatePlayerAnimPattern();
        return released;
    }

    public bool DetachEquipmentArw(bool isBreak)
    {
        _ = isBreak;
        var item = m_equipArwItem;
        if (item == null) return false;
        if (ItemBox?.DetachEquipItem(item, GetPlayerID()) != true) return false;
        DeleteAbility(item.Ability);
        m_equipArwItem = null;
        return true;
    }

    public bool DetachEquipmentClt(bool isBreak)
    {
        var item = m_equipCltItem;
        if (item == null) return false;
        if (ItemBox?.DetachEquipItem(item, GetPlayerID()) != true) return false;
        m_extParams.Atk -= item.Atk;
        m_extParams.Def -= item.Def;
        RefreshStatusBar();
        DeleteAbility(item.Ability);
        // Cloth has no hand model whose Delete could take isBreak, so the effect and sound are
        // started here.
        if (isBreak)
        {
            EffectManager.Create(EffectBase.EEffect.FX_IG_007_ItemBreak, Pos);
            SoundManager.Instance?.PlaySE(ESound.SE_PP_Break);
        }
        // Emptied before the look is restored. The null call below asks no box and touches no
        // stats, so nothing is subtracted twice.
        m_equipCltItem = null;
        AttachEquipmentClt(null);
        return true;
    }

    /// <summary>Worn sword, shield and cloth lose endurance (unbreakable ones never do); answers whether something broke.</summary>
    public bool TakeDamageEquipItemEDR(int power, bool isSwd, bool isSld, bool isClt, bool isIngameLog)
    {
        Wear(m_equipSwdItem, isSwd, power, isIngameLog);
        Wear(m_equipSldItem, isSld, power, isIngameLog);
        Wear(m_equipCltItem, isClt, power, isIngameLog);
        // Asked once, after the three slots have worn; without an item menu the answer is false.
        return GameManager.Instance?.ItemMenuClass?.UpdateItemEndurance() ?? false;
    }

    private void Wear(ItemData.ItemInfo? item, bool flag, int power, bool isIngameLog)
    {
        // Negative endurance marks an unbreakable item, while 0 still wears. Endurance 5 with
        // power 2 passes 3 to SetEndurance.
        if (!flag || item == null || item.Endurance < 0) return;
        item.SetEndurance(item.Endurance - power);
        if (isIngameLog) GameManager.Instance?.IngameLogClass?.AddMessageLogItem(ELogType.INGAME_LOG_ITEM_EDR_DAMAGE, m_params.NameKey, item.NameKey, 0);
    }

    public void TakeEnduranceEquipItem(float delay, bool isSwd, bool isSld, bool isClt) =>
        StartRoutine(DelayedWear(delay, isSwd, isSld, isClt));

    private IEnumerator DelayedWear(float delay, bool isSwd, bool isSld, bool isClt)
    {
        // The slots are read after the wait, so gear changed in the meantime is what wears. A
        // delay of zero or less wears at once.
        if (delay > 0f) yield return Wait.Seconds(delay);
        TakeDamageEquipItemEDR(1, isSwd, isSld, isClt, false);
    }

    public void HealEquipItemEDR(int power)
    {
        foreach (var item in new[] { m_equipSwdItem, m_equipSldItem, m_equipCltItem })
        {
            // Leaving negative values alone keeps unbreakable items so: -1 healed by 5 would
            // become 4 and start to wear.
            if (item != null && item.Endurance >= 0) item.SetEndurance(item.Endurance + power);
        }
        GameManager.Instance?.ItemMenuClass?.UpdateItemEndurance();
    }
}
