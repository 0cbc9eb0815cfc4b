// Stand-ins for services and tables that other tasks build. Each carries only the members the
// app frame calls; delete a class here once the real one is on main.
using System.Collections;
using System.Numerics;
using System.Text.Json;
using Engine.Assets;
using Engine.Core;
using Engine.Particles;
using Engine.Rendering;
using Engine.SceneGraph;
using Game.Battle;
using Game.IngameUI;

namespace Game.App;

public sealed partial class EffectManager : SingletonComponent<EffectManager>
{
    public const string RecipePath = "Effect/EffectRecipes";

    /// <summary>While true, taps show the in-game ripple; the scene base clears it.</summary>
    public bool m_isUITouchEffectIG;

    /// <summary>The ground shadow every character and floor item carries.</summary>
    public Template? m_blobShadowProjectorPrefab;

    private static Dictionary<string, EffectRecipe>? s_recipes;

    public sealed record ParticleRecipe(
        bool Loop = false, float Duration = 1f, float Rate = 0f, int Burst = 0, float Lifetime = 1f, float Speed = 0.5f,
        float Size = 0.15f, float EndSize = 1f, float[]? Color = null, float[]? EndColor = null, float[]? Gravity = null,
        float Radius = 0.3f, float Height = 0.8f, bool Additive = true);

    public sealed record EffectRecipe(ParticleRecipe[] Systems);

    public static IReadOnlyDictionary<string, EffectRecipe> Recipes
    {
        get
        {
            if (s_recipes != null) return s_recipes;
            string? json = Resources.LoadText(RecipePath);
            var opts = new JsonSerializerOptions { PropertyNameCaseInsensitive = true };
            s_recipes = json == null ? new() : JsonSerializer.Deserialize<Dictionary<string, EffectRecipe>>(json, opts) ?? new();
            return s_recipes;
        }
    }

    /// <summary>Makes the effect now, hidden, and shows it after the delay (a frame later at 0) if it still exists.</summary>
    public EffectBase Create(EffectBase.EEffect id, Vector3 pos, Quaternion? rotation = null, Transform? parent = null, float delay = 0f)
    {
        var o = Objects.Create(id.ToString(), parent?.Owner);
        o.Transform.Position = pos;
        o.Transform.Rotation = rotation ?? Quaternion.Identity;
        var effect = o.AddComponent<EffectBase>();
        effect.EffectID = id;
        // an effect without a recipe is a short puff, so whoever waits on it is never held
        var recipe = Recipes.TryGetValue(id.ToString(), out var r) ? r : new EffectRecipe(new[] { new ParticleRecipe(Burst: 6, Lifetime: 0.4f) });
        foreach (var p in recipe.Systems)
        {
            var child = Objects.Create("Particles", o);
            child.Transform.LocalPosition = new Vector3(0f, p.Height, 0f);
            child.AddComponent<ParticleSystem>(ps =>
            {
                ps.Loop = p.Loop;
                ps.Duration = p.Duration;
                ps.EmissionRate = p.Rate;
                if (p.Burst > 0) ps.Bursts.Add(new ParticleBurst(0f, p.Burst));
                ps.StartLifetime = p.Lifetime;
                ps.StartSpeed = p.Speed;
                ps.StartSize = p.Size;
                ps.EndSizeFactor = p.EndSize;
                ps.StartColor = ToColor(p.Color, Color.White);
                ps.EndColor = ToColor(p.EndColor, ps.StartColor.WithAlpha(0f));
                ps.Gravity = p.Gravity is { Length: 3 } g ? new Vector3(g[0], g[1], g[2]) : Vector3.Zero;
                ps.ShapeRadius = p.Radius;
                ps.Additive = p.Additive;
            });
        }
        o.SetActive(false);
        StartRoutine(Activate(effect, delay));
        return effect;
    }

    private static Color ToColor(float[]? c, Color fallback) =>
        c is { Length: >= 3 } ? new Color(c[0], c[1], c[2], c.Length > 3 ? c[3] : 1f) : fallback;

    private static IEnumerator Activate(EffectBase effect, float delay)
    {
        if (delay > 0f) yield return Wait.Seconds(delay);
        else yield return null;
        if (effect.IsAlive()) effect.SetActive(true);
    }

    public void Delete(EffectBase? effect, float delay = 0f)
    {
        if (!effect.IsAlive()) return;
        if (delay <= 0f) Objects.Destroy(effect!.Owner);
        else StartRoutine(DeleteLater(effect!, delay));
    }

    private static IEnumerator DeleteLater(EffectBase effect, float delay)
    {
        yield return Wait.Seconds(delay);
        if (effect.IsAlive()) Objects.Destroy(effect.Owner);
    }

    /// <summary>The floating numbers belong to the in-game screens; nothing shows here yet.</summary>
    public void CreateDamageNum(SceneObject target, int damage, bool isCritical, EDamageType damageType, float delay)
    {
        _ = target; _ = damage; _ = isCritical; _ = damageType; _ = delay;
    }
}
