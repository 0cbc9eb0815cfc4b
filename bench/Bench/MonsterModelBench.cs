using BenchmarkDotNet.Attributes;
using Engine.Rendering;
using Engine.SceneGraph;
using Game.Data;
using Game.Monsters;

namespace Bench;

/// <summary>
/// The monster models' costs: building every id's model once (what the first floor of a run pays
/// as each template is made), and the draw list of a 35 × 45 stage floor with 30 monsters in view.
/// </summary>
[MemoryDiagnoser]
public class MonsterModelBench
{
    private StageRig? m_rig;
    private readonly DrawListBuilder m_builder = new();
    private readonly DrawList m_list = new();
    private EMonster[] m_ids = Array.Empty<EMonster>();

    [GlobalSetup]
    public void Setup()
    {
        m_rig = new StageRig();
        m_ids = Enum.GetValues<EMonster>().Where(MonsterModelLibrary.Has).ToArray();
    }

    [GlobalCleanup]
    public void Cleanup() => m_rig?.Dispose();

    /// <summary>Every id's model built under one node, which is then let go.</summary>
    [Benchmark]
    public int BuildAllModels()
    {
        var holder = Objects.Create("ModelBench", null);
        int pieces = 0;
        foreach (var id in m_ids)
        {
            var model = Objects.Create("Model", holder);
            MonsterModelLibrary.Build(model, MonsterModelLibrary.GetLook(id)!);
            pieces += model.GetComponentsInChildren<MeshRenderer>(true).Count;
        }
        Objects.Destroy(holder);
        m_rig!.Host.Step();
        return pieces;
    }

    /// <summary>The draw lists of every camera over the floor and its 30 monsters.</summary>
    [Benchmark]
    public int FloorDrawList()
    {
        int drawn = 0;
        foreach (var cam in Camera.AllInDrawOrder())
        {
            m_builder.Build(cam, m_list);
            drawn += m_list.Transparent.Count + m_list.OpaqueInstanceCount;
        }
        return drawn;
    }
}
