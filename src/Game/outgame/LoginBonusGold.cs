/*
 * Builds a small gold model for one login bonus day out of simple solids. Build picks an
 * arrangement by day and places its parts through one ItemKit under a "Gold" node. Coin and Stack
 * supply the loose and piled coins that the arrangements share. The finished node is then turned
 * slightly and handed to ItemModels.FitUnit, so measurements matter only relative to each other
 * within one day.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;
using Game.Battle;

namespace Game.Outgame;

/// <summary>
/// The login bonus's day pictures as models: the day's gold, growing day by day: a few coins, a
/// stack, two stacks, a full purse, a heap, and on the sixth day a chest brimming with it.
/// </summary>
public static class LoginBonusGold
{
    private static Vector3 V(float x, float y, float z) => new(x, y, z);
    /// <summary>
    /// FromHex can give null, so each colour falls back to white.
    /// </summary>
    private static readonly Color Gold = Color.FromHex("#F2C230") ?? Color.White;
    private static readonly Color Shine = Color.FromHex("#FFE07A") ?? Color.White;
    private static readonly Color Deep = Color.FromHex("#C7951C") ?? Color.White;

    /// <summary>Builds day <paramref name="index"/> + 1's gold under a root, fitted into a unit box.</summary>
    public static void Build(SceneObject root, int index)
    {
        var heap = Objects.Create("Gold", root);
        var k = new ItemKit(heap);
        // An index outside the six arrangements is clamped: -1 gives the few coins of index 0, and
        // 9 gives the chest of index 5.
        switch (Math.Clamp(index, 0, 5))
        {
            case 0:
                Coin(k, V(0f, 0f, 0f), 0f);
                Coin(k, V(0.2f, 0f, 0.06f), 0f);
                Coin(k, V(0.09f, 0.05f, -0.08f), 18f);
                break;
            case 1:
                Stack(k, V(0f, 0f, 0f), 5);
                Coin(k, V(0.25f, 0f, 0.08f), 0f);
                Coin(k, V(-0.24f, 0f, 0.1f), 0f);
                break;
            case 2:
                Stack(k, V(-0.14f, 0f, 0f), 6);
                Stack(k, V(0.14f, 0f, -0.04f), 4);
                Coin(k, V(0.02f, 0f, 0.2f), 0f);
                Coin(k, V(0.3f, 0f, 0.16f), 10f);
                break;
            case 3:
                // a full purse, tied, with coins spilling out before it
                k.Lathe("Purse", new[] { new Vector2(0f, 0f), new Vector2(0.2f, 0.03f), new Vector2(0.25f, 0.16f), new Vector2(0.2f, 0.3f), new Vector2(0.08f, 0.38f), new Vector2(0.06f, 0.4f) },
                    Color.FromHex("#9A5A2C") ?? Color.White, V(0f, 0f, -0.08f), null, 16);
                k.Ring("PurseTie", 0.07f, 0.018f, Gold, V(0f, 0.39f, -0.08f));
                k.Cone("PurseTop", 0.11f, 0.09f, Color.FromHex("#9A5A2C") ?? Color.White, V(0f, 0.4f, -0.08f), null, 9);
                k.Cylinder("Mark", 0.07f, 0.01f, Gold, V(0f, 0.18f, 0.16f), new Vector3(80f, 0f, 0f), 16);
                Stack(k, V(0.28f, 0f, 0.12f), 3);
                Coin(k, V(-0.22f, 0f, 0.18f), 0f);
                Coin(k, V(0.02f, 0f, 0.24f), 0f);
                break;
            case 4:
                // a heap of coins with stacks round it
                k.Lathe("Heap", new[] { new Vector2(0.36f, 0f), new Vector2(0.3f, 0.08f), new Vector2(0.16f, 0.2f), new Vector2(0f, 0.26f) }, Gold, V(0f, 0f, 0f), null, 18);
                for (int i = 0; i < 7; i++)
                {
                    // Seven coins spread evenly round the heap, about 51 degrees apart. Their
                    // heights cycle through 0.11, 0.13 and 0.15, and their tilt grows from 25 to
                    // 73, so the ring looks tumbled yet comes out the same every time.
                    float a = i * 2f * MathF.PI / 7f;
                    Coin(k, V(0.2f * MathF.Cos(a), 0.11f + 0.02f * (i % 3), 0.2f * MathF.Sin(a)), 25f + 8f * i);
                }
                Stack(k, V(-0.38f, 0f, 0.1f), 5);
                Stack(k, V(0.38f, 0f, 0.08f), 4);
                break;
            default:
                // a chest brimming with gold, its lid thrown back
                var wood = Color.FromHex("#8A4B22") ?? Color.White;
                k.Box("Chest", V(0.6f, 0.3f, 0.36f), wood, V(0f, 0.15f, 0f));
                k.Box("Band", V(0.62f, 0.05f, 0.38f), Gold, V(0f, 0.24f, 0f));
                k.Box("Lock", V(0.08f, 0.09f, 0.03f), Gold, V(0f, 0.2f, 0.19f));
                // The hinge sits on the chest's top back edge (height 0.3, half depth 0.18). The
                // lid is a child offset by half its own depth, so the turn swings it about that
                // edge and not about its middle.
                var hinge = k.Node("Hinge", V(0f, 0.3f, -0.18f), new Vector3(-105f, 0f, 0f));
                k.Box("Lid", V(0.6f, 0.08f, 0.36f), wood, V(0f, 0.04f, 0.18f), null, hinge);
                // Scaled to 0.6 in depth, the widest radius of 0.27 becomes 0.162 and stays inside
                // the chest's half depth of 0.18.
                k.Lathe("Hoard", new[] { new Vector2(0.27f, 0f), new Vector2(0.2f, 0.08f), new Vector2(0.1f, 0.13f), new Vector2(0f, 0.15f) }, Gold, V(0f, 0.28f, 0f), null, 16, new Vector3(1f, 1f, 0.6f));
                for (int i = 0; i < 6; i++) Coin(k, V(-0.2f + 0.08f * i, 0.33f + 0.03f * (i % 2), 0.05f - 0.03f * (i % 3)), 30f + 10f * i);
                Coin(k, V(-0.38f, 0f, 0.22f), 0f);
                Coin(k, V(0.36f, 0f, 0.25f), 0f);
                k.Ball("Gem", 0.05f, Color.FromHex("#E8506B") ?? Color.White, V(0.1f, 0.42f, 0f));
                break;
        }
        // The turn comes before the fit, so the model is fitted in its final pose.
        heap.Transform.LocalRotation = EngineMath.FromEuler(new Vector3(0f, 12f, 0f));
        ItemModels.FitUnit(root, heap);
    }

    private static void Coin(ItemKit k, Vector3 at, float tilt)
    {
        k.Cylinder("Coin", 0.1f, 0.035f, Gold, at, new Vector3(tilt, 0f, 0f), 18);
        // The face is narrower than the coin but slightly thicker and lifted by 0.001, so its top
        // stands just clear of the coin's top and does not share its plane.
        k.Cylinder("CoinFace", 0.07f, 0.037f, Shine, at + V(0f, 0.001f, 0f), new Vector3(tilt, 0f, 0f), 18);
    }

    private static void Stack(ItemKit k, Vector3 at, int coins)
    {
        for (int i = 0; i < coins; i++)
        {
            // Coins rise by 0.036, a little more than their 0.034 thickness, which leaves a thin
            // gap between them. Alternating colours and a sideways shift of 0, 0.006 or 0.012 keep
            // single coins readable.
            k.Cylinder("StackCoin", 0.1f, 0.034f, i % 2 == 0 ? Gold : Deep, at + V(0.006f * (i % 3), 0.036f * i, 0f), null, 18);
        }
    }
}
