/*
 * Builds still pictures of the monster models, registered as scenes so that a window check can
 * open each one. Register makes one state page per ten kinds, plus a page of ordinary ids and a
 * page of bosses. Both page builders work out a grid with Cell, place each model with Stand, and
 * finish with Camera aimed at the middle of the rows they filled. Nothing moves afterwards,
 * because Stand starts a clip at the wanted point and then sets its speed to zero.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;
using Game.Battle;
using Game.Data;
using Game.Monsters;

namespace Game.Checks;

/// <summary>
/// The monster models' window check, in pages: each state page has one column per kind and one
/// row per animation state, held mid-pose (the statue row only for the statue kinds); the id pages
/// stand every id up in its idle pose, the ordinary ones and then the bosses at their table size,
/// with the ash pile and the skill bullets below them.
/// </summary>
public static class MonsterGalleryScene
{
    public const string Name = "MonsterGallery";
    public const int KindsPerPage = 10;

    /// <summary>The states a monster plays, in column order, and where in each the pose is held.</summary>
    public static readonly (string State, float At)[] Columns =
    {
        ("IDLE_001", 0.3f), ("RUN_001", 0.25f), ("ATTACK_001", 0.5f), ("ATTACK_002", 0.5f), ("SKILL_001", 0.5f), ("DAMAGE_001", 0.5f),
        ("PIYORI_001", 0.25f), ("SLEEP_001", 0.5f), ("DEAD_001", 0.7f), ("BOW_001", 0.5f), ("WARP_U_001", 0.4f), (MonsterModelPose.StatueState, 0f),
    };

    /// <summary>
    /// One id per kind: variant 1 only, strictly between the MO_RANDOM and MAX markers, and only if
    /// the library has a model. It is worked out once, so the page count and the pages' contents
    /// agree.
    /// </summary>
    public static IReadOnlyList<EMonster> FirstIds { get; } = Enum.GetValues<EMonster>()
        .Where(id => id > EMonster.MO_RANDOM && id < EMonster.MAX && MonsterModelLibrary.VariantOf(id) == 1 && MonsterModelLibrary.Has(id))
        .ToArray();

    /// <summary>
    /// Division rounded up, so a last, partly filled page still counts: 23 kinds give (23 + 9) / 10
    /// = 3 pages, and 20 give 2.
    /// </summary>
    public static int StatePages => (FirstIds.Count + KindsPerPage - 1) / KindsPerPage;

    public static void Register()
    {
        for (int p = 1; p <= StatePages; p++)
        {
            // The lambda runs only when the scene is built, after the loop has ended. Capturing p
            // itself would hand StatePages + 1 to every page, so each pass keeps its own copy.
            int page = p;
            SceneRegistry.Register(Name + page, scene => BuildStatePage(scene, page));
            SmokeScenes.List(Name + page);
        }
        SceneRegistry.Register(Name + "Ids", scene => BuildIdPage(scene, false));
        SmokeScenes.List(Name + "Ids");
        SceneRegistry.Register(Name + "Bosses", scene => BuildIdPage(scene, true));
        SmokeScenes.List(Name + "Bosses");
    }

    private static void BuildStatePage(Scene scene, int page)
    {
        // Pages count from 1: page 2 skips 10 kinds and takes the next 10, or fewer on the last
        // page.
        var kinds = FirstIds.Skip((page - 1) * KindsPerPage).Take(KindsPerPage).ToArray();
        for (int col = 0; col < kinds.Length; col++)
        {
            for (int row = 0; row < Columns.Length; row++)
            {
                var (state, at) = Columns[row];
                // Skipping leaves that cell empty; the kinds beside it keep their columns.
                if (state == MonsterModelPose.StatueState && !Monster025KOM.StoneObjectTypes.ContainsKey(kinds[col])) continue;
                Stand(scene, kinds[col], state, at, Cell(col, row, KindsPerPage, 0.88f, 1.9f), 1f);
            }
        }
        // Rows run from z = 0 towards negative z, so the middle of 12 rows is at -(11 * 1.9) / 2 =
        // -10.45.
        Camera(scene, new Vector3(0f, 0f, -(Columns.Length - 1) * 1.9f / 2f), 10f);
    }

    private static void BuildIdPage(Scene scene, bool bosses)
    {
        // Must come before the query below, which reads the table to tell bosses from the rest.
        MonsterData.InitIfEmpty();
        // Takes all variants, unlike FirstIds. The comparison reads as (isBoss != 0) == bosses,
        // and an id without table data counts as 0, so it lands on the ordinary page. Ordinal
        // sorting by name keeps the order independent of the machine's culture.
        var ids = Enum.GetValues<EMonster>()
            .Where(id => id > EMonster.MO_RANDOM && id < EMonster.MAX && MonsterModelLibrary.Has(id) && (MonsterData.GetMonsterInfo(id)?.m_isBoss ?? 0) != 0 == bosses)
            .OrderBy(id => id.ToString(), StringComparer.Ordinal).ToArray();
        int perRow = bosses ? 3 : 8;
        float dx = bosses ? 2.6f : 1f, dz = bosses ? 3f : 1.05f;
        for (int i = 0; i < ids.Length; i++)
        {
            // Missing data gives size 1. The clamp keeps a model between 0.3 and 3, so that a tiny
            // one stays visible and a huge one does not swamp its neighbours.
            float size = Math.Clamp(MonsterData.GetMonsterInfo(ids[i])?.m_size ?? 1f, 0.3f, 3f);
            Stand(scene, ids[i], "IDLE_001", 0.3f, Cell(i % perRow, i / perRow, perRow, dx, dz), size);
        }
        int rows = (ids.Length + perRow - 1) / perRow;
        float front = 0f;
        if (bosses)
        {
            Leftovers(scene, dz);
            // The leftovers stand at row -1, which is z = +dz, so the picture's front edge moves
            // there. With 7 bosses there are 3 rows, and the centre becomes (3 - 2 * 3) / 2 =
            // -1.5.
            front = dz;
        }
        Camera(scene, new Vector3(0f, 0f, (front - (rows - 1) * dz) / 2f), bosses ? 8.5f : 9.4f);
    }

    /// <summary>A row in front of what monsters leave and fire: the ash pile and each kind's skill bullet.</summary>
    private static void Leftovers(Scene scene, float dz)
    {
        var pile = scene.Create("AshPile");
        // Five columns are shared here: the pile takes column 0 and the four bullets take 1 to 4.
        pile.Transform.Position = Cell(0, -1, 5, 1.4f, dz);
        pile.Transform.LocalScale = new Vector3(2f);
        MonsterAshPileModel.Build(pile);
        var kinds = new[] { ("SIK", new Color(0.7f, 0.5f, 1f)), ("OKM", new Color(1f, 0.5f, 0.15f)), ("KNK", new Color(0.6f, 0.2f, 0.8f)), ("OHK", new Color(0.9f, 0.9f, 0.3f)) };
        for (int i = 0; i < kinds.Length; i++)
        {
            var bullet = scene.Create("Bullet" + kinds[i].Item1);
            bullet.Transform.Position = Cell(i + 1, -1, 5, 1.4f, dz) + new Vector3(0f, 0.5f, 0f);
            bullet.Transform.LocalScale = new Vector3(2.5f);
            bullet.Transform.LocalRotation = EngineMath.FromEuler(new Vector3(0f, 70f, 0f));
            MonsterBulletModels.Build(bullet, kinds[i].Item1, kinds[i].Item2);
        }
    }

    /// <summary>
    /// Centres the columns on x = 0, with column 0 at the highest x: ten columns 0.88 apart run
    /// from 3.96 down to -3.96. A negative row lies in front of row 0, on the camera's side.
    /// </summary>
    private static Vector3 Cell(int col, int row, int perRow, float dx, float dz) =>
        new(((perRow - 1) / 2f - col) * dx, 0f, -row * dz);

    /// <summary>One model, rigged with the monsters' clips and held still in a state.</summary>
    private static void Stand(Scene scene, EMonster id, string state, float at, Vector3 position, float scale)
    {
        // The null-forgiving mark relies on the callers, which pass only ids that
        // MonsterModelLibrary.Has accepted.
        var look = MonsterModelLibrary.GetLook(id)!;
        var root = scene.Create(id + "_" + state);
        root.Transform.Position = position;
        root.Transform.LocalScale = new Vector3(scale);
        root.Transform.LocalRotation = EngineMath.FromEuler(new Vector3(0f, 20f, 0f));
        // The root carries the placement, scale and animator, while this child carries the body.
        // The pose hook below writes to the child, so posing does not overwrite where the model
        // stands.
        var model = scene.Create(PlaceholderCharacter.ModelName, root);
        MonsterModelLibrary.Build(model, look);
        var pose = new MonsterModelPose(look.Body);
        var data = CharaClipData.Get(CharaClipData.MonsterKind);
        root.AddComponent<PlaceholderEyes>();
        root.AddComponent<Animator>(a =>
        {
            a.Data = data;
            a.PoseHook = (_, p) => pose.Apply(model.Transform, p);
        });
        var animator = root.GetComponent<Animator>()!;
        animator.Play(state, at);
        // Set after Play, which has put the clip at the requested point; zero speed then holds it
        // there.
        animator.Speed = 0f;
    }

    /// <summary>
    /// Views the grid from above and from the +z side. The projection is orthographic, so far rows
    /// are drawn at the same scale as near ones and sizes can be compared; a larger size fits more
    /// of the grid.
    /// </summary>
    private static void Camera(Scene scene, Vector3 centre, float size)
    {
        var cam = scene.Create("Main Camera");
        cam.Tag = "MainCamera";
        cam.Transform.Position = centre + new Vector3(0f, 12f, 14f);
        cam.Transform.LookAt(centre + new Vector3(0f, 0.4f, 0f));
        cam.AddComponent<Camera>(c =>
        {
            c.Orthographic = true;
            c.OrthographicSize = size;
            c.BackgroundColor = new Color(0.16f, 0.17f, 0.22f);
        });
        var light = scene.Create("Light");
        light.Transform.LocalEulerAngles = new Vector3(50f, 160f, 0f);
        light.AddComponent<DirectionalLight>();
    }
}
