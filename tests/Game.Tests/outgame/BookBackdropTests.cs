using System.Numerics;
using Engine.Rendering;
using Engine.SceneGraph;
using Game.Data;
using Game.IngameUI;
using Game.Outgame;
using Game.Tests.App;

namespace Game.Tests.Outgame;

/// <summary>The monster book's backdrop: where it hangs, and that the book camera sees it behind every model from every tilt.</summary>
public sealed class BookBackdropTests
{
    [Fact]
    public void The_detail_hangs_its_backdrop_beside_the_model_and_takes_it_away_when_it_closes()
    {
        using var boot = new Booted().ToTitle();
        var detail = UILMViewWindow.RegisterTemplate().Instantiate(null).GetComponent<UILMViewWindow>()!;
        var backdrop = detail.m_monsterViewBGObject!;
        Assert.False(backdrop.ActiveSelf);
        detail.Open(EMonster.MO_001_SSW_001, null);

        var parent = detail.MonsterObject!.Transform.Parent!;
        Assert.Equal("MonsterViewParent", parent.Owner.Name);
        Assert.Same(parent, backdrop.Transform.Parent);
        Assert.True(backdrop.ActiveInHierarchy);
        Assert.Equal(UILMViewWindow.MonsterRootPosition, backdrop.Transform.Position);
        Assert.All(backdrop.GetComponentsInChildren<MeshRenderer>(), r => Assert.True(r.Material.Color.R > 0.3f, r.Owner.Name));

        detail.ChangeState(UILMViewWindow.EState.Show);
        detail.OnClickCloseButton();
        boot.Host.Step();
        Assert.False(backdrop.IsAlive());
    }

    // the book camera is orthographic and square; the backdrop is round, so one side stands for all
    [Fact]
    public void Every_ray_of_the_book_camera_meets_the_backdrop_behind_every_model_at_every_tilt()
    {
        MonsterData.InitIfEmpty();
        var (min, max) = CameraManager.TiltAngleLimits[(int)CameraManager.ECameraType.HomeBook];
        var misses = new List<string>();
        foreach (var row in MonsterData.s_monsterDataList.Where(r => r.m_bookOrthoSize > 0f))
        for (float tilt = min; tilt <= max + 0.01f; tilt += (max - min) / 8f)
        {
            float a = tilt * MathF.PI / 180f;
            var forward = new Vector3(0f, -MathF.Sin(a), MathF.Cos(a));
            var up = new Vector3(0f, MathF.Cos(a), MathF.Sin(a));
            var target = new Vector3(0f, row.m_bookPivotY, 0f);
            float size = row.m_bookOrthoSize;
            foreach (float u in new[] { -size, 0f, size })
            foreach (float v in new[] { -size, 0f, size })
            {
                var origin = target + new Vector3(u, 0f, 0f) + v * up - GameCamera.ViewDistance * forward;
                if (!MeetsBackdrop(origin, forward)) misses.Add($"{row.m_id} at tilt {tilt:0.#} through ({u:0.##}, {v:0.##})");
            }
        }
        Assert.True(misses.Count == 0, "rays that miss the backdrop: " + string.Join("; ", misses.Take(10)));
    }

    /// <summary>Whether a ray meets the floor or the inner face of the far wall (the near wall shows its back and is not drawn).</summary>
    private static bool MeetsBackdrop(Vector3 o, Vector3 d)
    {
        float r = BookArt.ViewBackdropRadius;
        // the far side of the wall: the larger root of |o.xz + t d.xz| = r
        float qa = d.X * d.X + d.Z * d.Z, qb = 2f * (o.X * d.X + o.Z * d.Z), qc = o.X * o.X + o.Z * o.Z - r * r;
        float disc = qb * qb - 4f * qa * qc;
        float far = disc >= 0f && qa > 1e-6f ? (-qb + MathF.Sqrt(disc)) / (2f * qa) : float.PositiveInfinity;
        if (d.Y < 0f)
        {
            float t = -o.Y / d.Y;
            var p = o + t * d;
            if (t < far && new Vector2(p.X, p.Z).Length() <= BookArt.ViewBackdropFloorRadius) return true;
        }
        if (float.IsInfinity(far)) return false;
        float y = o.Y + far * d.Y;
        return y >= 0f && y <= BookArt.ViewBackdropHeight;
    }
}
