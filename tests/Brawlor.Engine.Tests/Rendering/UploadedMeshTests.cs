namespace Brawlor.Engine.Tests.Rendering;

/// <summary>The GPU copies of meshes last only as long as the meshes: a long window session does not pile them up.</summary>
public sealed class UploadedMeshTests
{
    [DisplayFact]
    public void A_mesh_nothing_uses_any_more_has_its_gpu_copy_freed_by_the_sweep_and_one_in_use_keeps_it()
    {
        var dir = Path.Combine(Path.GetTempPath(), "brawlor-uploads-" + Guid.NewGuid().ToString("N"));
        using var rt = EngineRuntime.Create(new EngineOptions { Backend = new RaylibBackend(160, 120, "uploads test"), DataDir = dir, EchoLog = false });
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, -10);
        var rs = RenderSystem.Get(rt);

        var kept = Quad("kept", new Vector3(-1, 0, 0));
        rt.Step();
        int before = rs.UploadedMeshCount;
        int built = Churn(rt, 8);
        Assert.Equal(before + built, rs.UploadedMeshCount);

        // Nothing holds the churned meshes now; once collected, the sweep frees their copies and only theirs.
        for (int i = 0; i < 3; i++) rt.Step();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.Equal(built, rs.SweepUploads());
        Assert.Equal(before, rs.UploadedMeshCount);

        // The kept one still draws from the copy it has (no upload again), and a new mesh uploads as usual.
        rt.Step();
        Assert.Equal(before, rs.UploadedMeshCount);
        Assert.True(kept.isVisible);
        Quad("late", new Vector3(1, 0, 0));
        rt.Step();
        Assert.Equal(before + 1, rs.UploadedMeshCount);
    }

    // Builds meshes that are drawn for a frame each and then thrown away with their objects.
    private static int Churn(EngineRuntime rt, int n)
    {
        for (int i = 0; i < n; i++)
        {
            var r = Quad("churn" + i, new Vector3(1, 0, 0));
            rt.Step();
            EngineObject.Destroy(r.gameObject);
        }
        rt.Step();
        return n;
    }

    private static MeshRenderer Quad(string name, Vector3 at)
    {
        var mesh = new Mesh(name, new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(1, 1, 0), new Vector3(0, 1, 0) }, new[] { 0, 2, 1, 0, 3, 2 });
        var go = new SceneObject(name);
        go.transform.position = at;
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMesh = mesh;
        r.sharedMaterial = Material.Unlit(Color.white, BlendMode.Opaque);
        r.sharedMaterial.doubleSided = true;
        return r;
    }
}
