/*
 * Turns effect ids into scene templates. RegisterAll ties each id's path to a callback, and when
 * that callback runs, Build either hands the root to a class that makes its own template or adds
 * an effect component and the parts of the id's recipe. The recipes come from Book, which is
 * filled on first use and then kept. BuildParts gives particles one component and outlines three:
 * a renderer, a silent particle system as clock, and the EffectShape that reads both.
 */
using System.Numerics;
using Engine.Core;
using Engine.Particles;
using Engine.Rendering;
using Engine.SceneGraph;
using static Game.IngameUI.EffectBase;

namespace Game.IngameUI;

/// <summary>
/// Registers the template of every effect id under its path ("Effect/" + folder + "/" + name):
/// the procedural recipes of the families, and the few effects made of interface objects.
/// </summary>
public static class EffectTemplates
{
    /// <summary>
    /// Guards both s_book and s_registered.
    /// </summary>
    private static readonly object s_lock = new();
    private static Dictionary<EEffect, FxRecipe>? s_book;

    /// <summary>Every recipe by id.</summary>
    public static IReadOnlyDictionary<EEffect, FxRecipe> Book
    {
        get
        {
            lock (s_lock)
            {
                if (s_book != null) return s_book;
                var book = new Dictionary<EEffect, FxRecipe>();
                EffectRecipesAttack.Add(book);
                EffectRecipesGimmick.Add(book);
                EffectRecipesIngame.Add(book);
                // Also adds the recipes of the monster kinds, in the order they need, so those are
                // not called from here.
                EffectRecipesMonster.Add(book);
                EffectRecipesStatus.Add(book);
                EffectRecipesInterface.Add(book);
                // Stored only once full, so an exception in a family leaves the field null and the
                // next read starts over.
                s_book = book;
                return book;
            }
        }
    }

    private static bool s_registered;

    /// <summary>Registers the templates once per process.</summary>
    public static void RegisterAll()
    {
        lock (s_lock)
        {
            // Test and set happen under one lock, so a single caller goes on to the loop.
            if (s_registered) return;
            s_registered = true;
        }
        for (var id = EEffect.Invalid + 1; id < EEffect.Max; id++)
        {
            string path = EffectManager.GetPrefabPath(id);
            if (path.Length == 0) continue;
            // A for loop has one variable for all its rounds. Without this copy, each callback
            // would see the value id ends on, EEffect.Max.
            var effectId = id;
            Templates.Register(path, root => Build(effectId, root));
        }
    }

    private static void Build(EEffect id, SceneObject root)
    {
        // Must come before BuildParts, which copies the root's layer to the children; EffectShape
        // picks its camera by that layer.
        root.Layer = Layers.Effect;
        switch (id)
        {
            case EEffect.FX_IG_003_DamageNum:
                EffectIGDamageNum.BuildTemplate(root);
                return;
            case EEffect.FX_IG_031_ItemCrack:
                FXIG031ItemCrack.BuildTemplate(root);
                return;
            case EEffect.FX_UGUI_LibraryItemIconMove:
                EffectUGuiLibraryItemIconMove.BuildTemplate(root);
                return;
        }
        // An id without a recipe leaves null here and still gets its effect component, only with
        // no parts.
        Book.TryGetValue(id, out var recipe);
        EffectBase effect = id switch
        {
            EEffect.FX_IG_012_MIS_001_Get => new EffectIG012Mis001Get(),
            EEffect.FX_UGUI_PP_Item_GetTrajectory => new EffectUGuiPropItemGet(),
            _ => new EffectBase(),
        };
        effect.EffectID = id;
        root.AddComponent(effect);
        if (recipe != null) BuildParts(root, recipe);
        // Has to follow BuildParts, since the particle system it looks for is created there.
        if (effect is EffectIG012Mis001Get love) love.m_particleSystem = root.GetComponentInChildren<ParticleSystem>(includeInactive: true);
    }

    /// <summary>Builds a recipe's parts as children of the root.</summary>
    public static void BuildParts(SceneObject root, FxRecipe recipe)
    {
        int n = 0;
        foreach (var part in recipe.Parts)
        {
            var child = Objects.Create(part is FxShape s ? "Shape " + s.Shape : "Particles " + n, root);
            child.Layer = root.Layer;
            // Set before EffectShape is added, which takes this position as its resting place when
            // it wakes.
            child.Transform.LocalPosition = part.Offset;
            n++;
            switch (part)
            {
                case FxParticles e:
                    if (e.Tilt != default) child.Transform.LocalRotation = EngineMath.FromEuler(e.Tilt);
                    child.AddComponent<ParticleSystem>(ps => Configure(ps, e));
                    break;
                case FxShape shape:
                    child.AddComponent<MeshRenderer>(r =>
                    {
                        r.Mesh = EffectMeshes.Get(shape.Shape);
                        // Each outline gets its own material because EffectShape writes the fading
                        // colour into it; a shared one would fade them together.
                        r.Material = new Material(shape.Color) { Name = "Fx", Transparent = true, Unlit = true };
                        r.SortingOrder = 1;
                    });
                    child.AddComponent<ParticleSystem>(ps =>
                    {
                        // silent: the outline's clock
                        ps.EmissionRate = 0f;
                        ps.Duration = shape.Delay + shape.Duration;
                        ps.Loop = shape.Loop;
                    });
                    // Added last: on waking it looks up the renderer and the clock, and without
                    // either it draws nothing.
                    child.AddComponent<EffectShape>(c => c.Part = shape);
                    break;
            }
        }
    }

    private static void Configure(ParticleSystem ps, FxParticles e)
    {
        ps.Loop = e.Loop;
        ps.Duration = Math.Max(0.05f, e.Delay + e.Duration);
        ps.EmissionRate = e.Rate;
        if (e.Burst > 0) ps.Bursts.Add(new ParticleBurst(e.Delay, e.Burst));
        ps.StartLifetime = e.Life;
        ps.LifetimeRandomness = 0.3f;
        ps.StartSpeed = e.Speed;
        ps.StartSpeedRandomness = 0.5f;
        ps.StartSize = e.Size;
        ps.EndSizeFactor = e.EndSize;
        ps.StartColor = e.Start;
        ps.EndColor = e.End;
        ps.Gravity = e.Gravity;
        ps.Shape = e.Shape;
        ps.ShapeRadius = e.Radius;
        ps.ConeAngle = e.Cone;
        ps.Additive = e.Additive;
        // Room for the burst plus what the rate emits in one lifetime, with a margin. Rate 50 and
        // life 0.45 give 27 + 8 = 35; small effects get at least 16.
        ps.MaxParticles = Math.Max(16, e.Burst + (int)(e.Rate * (e.Life + 0.1f)) + 8);
    }
}
