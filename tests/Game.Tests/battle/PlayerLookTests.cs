/*
 * Checks the hero's eye pictures, poses, costumes and sword against a headless engine host that
 * the constructor starts and Dispose releases; xUnit builds a new instance for each test, so no
 * test sees another's host. The picture test cuts rectangles out of an atlas with Cell and
 * compares their bytes. The animation test samples poses by state name and time and measures them
 * with Differs, while the costume test compares the maps built by Pieces. Only the sword's trail
 * test steps the host; the aim test applies its poses directly.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Device;
using Engine.Rendering;
using Engine.SceneGraph;
using Game.Battle;
using static Game.Battle.CharaAnimation;

namespace Game.Tests.Battle;

/// <summary>
/// The hero's figure as the game uses it: the eye atlas holds each expression where the eye
/// animation looks for it, every row and pattern of the animation table moves the figure its own
/// way, every costume carries the body's pieces by the same names, and a sword follows the hero's
/// states with an animator of its own.
/// </summary>
public sealed class PlayerLookTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public PlayerLookTests()
    {
        Diagnostics.EchoToStderr = false;
        // Set before Start, so it already holds for hooks that run while the host starts.
        m_host.Context.RethrowHookExceptions = true;
        m_host.Start(null);
    }

    public void Dispose() => m_host.Dispose();

    private static (int Drawn, byte[] Pixels) Cell(SurfaceTextures.Pixels atlas, Vector2 offset) => Cell(atlas, offset, PlayerEyeAtlas.CellSize);

    /// <summary>The pixels of a part of a picture, in texture units from its top-left corner, and how many of them are drawn.</summary>
    private static (int Drawn, byte[] Pixels) Cell(SurfaceTextures.Pixels atlas, Vector2 offset, Vector2 size)
    {
        // Offset and size are fractions of the picture, and the casts cut off any part of a pixel:
        // on a picture 256 high, an offset of 0.5 starts at row 128.
        int cw = (int)(atlas.Width * size.X), ch = (int)(atlas.Height * size.Y);
        int x0 = (int)(offset.X * atlas.Width), y0 = (int)(offset.Y * atlas.Height);
        var pixels = new byte[cw * ch * 4];
        int drawn = 0;
        for (int y = 0; y < ch; y++)
        {
            // A cell's rows lie a full atlas width apart in the source but back to back in the
            // result, so they are copied one by one, four bytes to a pixel.
            Array.Copy(atlas.Rgba, ((y0 + y) * atlas.Width + x0) * 4, pixels, y * cw * 4, cw * 4);
            // The fourth byte is alpha; pixels at or below half opacity do not count as drawn.
            for (int x = 0; x < cw; x++) if (pixels[(y * cw + x) * 4 + 3] > 128) drawn++;
        }
        return (drawn, pixels);
    }

    [Fact]
    public void The_eye_atlas_holds_a_distinct_picture_at_every_expressions_offset_and_an_eye_shows_one_cell()
    {
        var atlas = PlayerEyeAtlas.DrawAtlas();
        var seen = new Dictionary<string, EyeAnimation.EEyeType>();
        for (var type = EyeAnimation.EEyeType.NORMAL; type < EyeAnimation.EEyeType.MAX; type++)
        {
            var (drawn, pixels) = Cell(atlas, EyeAnimation.PlayerEyeUVs[(int)type]);
            Assert.True(drawn > 60, $"{type} has next to nothing drawn");
            // Arrays compare by reference, so the bytes become text to let the dictionary match
            // cells by content.
            string key = Convert.ToBase64String(pixels);
            // only the stone look shares a cell (the open eye's), as the offsets have it
            if (seen.TryGetValue(key, out var other)) Assert.Equal((EyeAnimation.EEyeType.NORMAL, EyeAnimation.EEyeType.STONE), (other, type));
            else seen[key] = type;
        }
        var step = PlayerEyeAtlas.DrawStepUp();
        // scaled by two, the eye's cell covers half of the step-up picture: the open eye at (0, 0), the happy one at (0, 0.5)
        var doubled = PlayerEyeAtlas.CellSize * 2f;
        var (openDrawn, open) = Cell(step, Vector2.Zero, doubled);
        var (happyDrawn, happy) = Cell(step, new Vector2(0f, 0.5f), doubled);
        Assert.True(openDrawn > 60 && happyDrawn > 60);
        Assert.NotEqual(Convert.ToBase64String(open), Convert.ToBase64String(happy));
        // Equality needs equal byte counts too, so the doubled cell must span as many pixels here
        // as the plain cell does in the atlas.
        Assert.Equal(Convert.ToBase64String(Cell(atlas, Vector2.Zero).Pixels), Convert.ToBase64String(open));

        var panel = ShapeMeshes.Panel(PlayerFigure.EyeWidth, PlayerFigure.EyeHeight, PlayerEyeAtlas.CellSize, false);
        Assert.Equal(PlayerEyeAtlas.CellSize, new Vector2(panel.Uvs.Max(u => u.X), panel.Uvs.Max(u => u.Y)));
        Assert.Equal(Vector2.Zero, new Vector2(panel.Uvs.Min(u => u.X), panel.Uvs.Min(u => u.Y)));
    }

    [Fact]
    public void Every_row_and_pattern_of_the_animation_table_has_a_clip_and_a_pose_of_its_own()
    {
        var clips = CharaClipData.Get(CharaClipData.PlayerKind);
        var still = new List<string>();
        for (int row = 0; row < (int)EAnimation.MAX; row++)
        {
            for (int pattern = 0; pattern < (int)EPlayerAnimPattern.Max; pattern++)
            {
                string state = PlayerAnimationNamePatterns[row, pattern];
                // An empty name marks a row and pattern without a state.
                if (state.Length == 0) continue;
                var clip = clips.Get(state);
                Assert.NotNull(clip);
                bool sword = pattern is 0 or 3, shield = pattern is 0 or 2;
                // The idle row is the baseline of the comparison below, so only its clips are
                // checked.
                if (row == (int)EAnimation.IDLE_001) continue;
                // somewhere in the clip the figure stands otherwise than at rest
                bool moves = new[] { 0.2f, 0.4f, 0.6f, 0.8f }.Any(t =>
                    Differs(PlayerModelPose.PoseOf(state, t * clip!.Length, sword, shield), PlayerModelPose.PoseOf("IDLE_001", t * clip.Length, sword, shield)));
                // Both poses were sampled at the same time with the same gear, so only the state
                // can set them apart. Names are collected so that one failure lists them all.
                if (!moves) still.Add(state);
            }
        }
        Assert.Empty(still);
        // a sword held makes the rest pose another one
        Assert.True(Differs(PlayerModelPose.PoseOf("IDLE_001", 0.5f, true, false), PlayerModelPose.PoseOf("IDLE_004", 0.5f, false, false)));
    }

    private static bool Differs(PlayerModelPose.Pose a, PlayerModelPose.Pose b)
    {
        // Shifts and scale are weighted by 100 to count beside the turns: a hip shift of 0.02
        // gives 2, below the threshold of 3, but with a joint differing by 1.5 the sum is 3.5 and
        // the poses differ.
        float d = Vector3.Distance(a.HipsShift, b.HipsShift) * 100f + Vector3.Distance(a.RootShift, b.RootShift) * 100f
            + Vector3.Distance(a.RootTurn, b.RootTurn) + MathF.Abs(a.Scale - b.Scale) * 100f
            + Vector3.Distance(a.SwordAim, b.SwordAim) + Vector3.Distance(a.ShieldAim, b.ShieldAim);
        for (int i = 0; i < a.Joints.Length; i++) d += Vector3.Distance(a.Joints[i], b.Joints[i]);
        return d > 3f;
    }

    /// <summary>The outfit pieces of a figure: name to the node it hangs on and where.</summary>
    private static Dictionary<string, (string Node, Vector3 At)> Pieces(string outfit)
    {
        var figure = CharacterModels.Get(outfit)!.Instantiate();
        var pieces = new Dictionary<string, (string, Vector3)>(StringComparer.Ordinal);
        foreach (var piece in figure.GetComponentsInChildren<OutfitPiece>())
        {
            // The name is the key the costumes are compared by, so a second piece of that name
            // would otherwise go unseen.
            Assert.True(pieces.TryAdd(piece.Owner.Name, (piece.Owner.Transform.Parent!.Owner.Name, piece.Owner.Transform.LocalPosition)),
                $"{outfit} has two pieces named {piece.Owner.Name}");
        }
        return pieces;
    }

    [Fact]
    public void Every_costume_has_each_of_the_heros_body_pieces_by_name_on_the_same_node_and_in_the_same_place()
    {
        var hero = Pieces(CharacterModels.PlayerKey);
        // Guards against an empty map, with which no costume could lack anything.
        Assert.Contains("Torso", hero.Keys);
        foreach (var costume in CharacterModels.Names.Where(n => n != CharacterModels.PlayerKey))
        {
            var worn = Pieces(costume);
            // The tuples compare by value, node name and exact position, with no tolerance.
            var missing = hero.Where(p => !worn.TryGetValue(p.Key, out var w) || w != p.Value).Select(p => p.Key).ToArray();
            Assert.True(missing.Length == 0, $"{costume} lacks or moves {string.Join(", ", missing)}");
            // The hero's names are all present by now, so a larger count means at least one extra
            // piece.
            Assert.True(worn.Count > hero.Count, $"{costume} adds nothing of its own");
        }
    }

    [Fact]
    public void A_sword_has_every_state_the_hero_plays_and_opens_its_trail_only_on_a_strike()
    {
        var sword = ItemModels.GetEquipTemplate("PP_SWD_005").Instantiate();
        var animator = sword.GetComponent<Animator>()!;
        foreach (var state in PlayerAnimationNamePatterns) if (state.Length > 0) Assert.True(animator.HasState(state), state);
        var trail = sword.FindChild("SwingTrail")!.Transform;
        animator.Play("ATTACK_001", 0.42f);
        // The trail's scale is read only after a step, which lets the animator act on the state
        // just played.
        m_host.Step();
        Assert.True(trail.LocalScale.X > 0.5f);
        animator.Play("IDLE_001");
        m_host.Step();
        Assert.Equal(Vector3.Zero, trail.LocalScale);
        // shields carry no animator of their own
        Assert.Null(ItemModels.GetEquipTemplate("PP_SLD_005").Instantiate().GetComponent<Animator>());
    }

    [Fact]
    public void The_pose_turns_the_hand_so_the_sword_points_where_the_pose_aims_whatever_the_arm_does()
    {
        var root = Objects.Create("Figure");
        var model = Objects.Create(PlaceholderCharacter.ModelName, root);
        PlayerFigure.Build(model, CharacterModels.OutfitOf(CharacterModels.PlayerKey)!);
        var hand = PlayerFigure.FindNode(model, PlayerFigure.HandR)!;
        ItemModels.GetEquipTemplate("PP_SWD_005").Instantiate(hand);
        var spine = PlayerFigure.FindNode(model, PlayerFigure.Spine)!;
        var pose = new PlayerModelPose();
        // One pose object and one model serve all three states, so each Apply must fully replace
        // the sword aim left by the one before.
        foreach (var (state, t) in new[] { ("IDLE_001", 0.5f), ("ATTACK_001", 0.2f), ("RUN_001", 0.1f) })
        {
            var now = PlayerModelPose.PoseOf(state, t, true, false);
            pose.Apply(model.Transform, new AnimatorPose(state, t, 0f, null, 0f, 1f));
            // The product applies the hand's rotation first, then undoes the spine's, giving the
            // hand's Y axis in the spine's frame, where the aim is expressed.
            var blade = Vector3.Transform(Vector3.UnitY, Quaternion.Inverse(spine.Rotation) * hand.Rotation);
            var aim = Vector3.Transform(Vector3.UnitY, EngineMath.FromEuler(now.SwordAim));
            // Both are unit vectors, so the dot product is the cosine of the angle between them;
            // 0.999 allows about 2.6 degrees.
            Assert.True(Vector3.Dot(blade, aim) > 0.999f, state);
        }
    }
}
