/*
 * Checks two kinds of component singleton: one that keeps its first component and one that passes
 * to the newest. Every test opens its own GameRuntime before touching Instance, because reading
 * Instance creates a scene object when none has been registered. Instance is reached through the
 * type, so its value has to follow the runtime that is current, and disposing a runtime must end
 * the life of what it held.
 */
using ExtensionX;

namespace Brawlor.Tests.Framework;

public class SingletonTests
{
    internal sealed class Svc : MonoSingleton<Svc>
    {
        /// <summary>
        /// Counts Init calls, which lets a test tell a component that became the instance (1) from
        /// a late duplicate (0).
        /// </summary>
        public int inits;
        public override void Init() => inits++;
    }

    internal sealed class Newest : NormalSingleMono<Newest> { }

    [Fact]
    public void MonoSingleton_is_made_under_SuperManager_on_first_access_and_keeps_the_first_component()
    {
        using var g = new GameRuntime();
        var a = Svc.Instance;
        Assert.Same(a, Svc.Instance);
        Assert.Equal(1, a.inits);
        Assert.Equal("SuperManager", a.transform.parent!.name);
        Assert.Equal(typeof(Svc).FullName, a.gameObject.name);

        var second = new SceneObject("other").AddComponent<Svc>();
        Assert.Same(a, Svc.Instance);
        Assert.Equal(0, second.inits);
    }

    [Fact]
    public void MonoSingleton_scene_component_becomes_the_instance_and_a_destroyed_one_is_replaced()
    {
        using var g = new GameRuntime();
        var own = new SceneObject("scene").AddComponent<Svc>();
        Assert.Same(own, Svc.Instance);
        Assert.Equal(1, own.inits);
        // Destroyed at once, with no frame run before Instance is read again, so the lookup itself
        // has to notice the dead component.
        EngineObject.DestroyImmediate(own.gameObject);
        var next = Svc.Instance;
        Assert.NotSame(own, next);
        Assert.True(next);
    }

    [Fact]
    public void Single_instances_of_a_disposed_runtime_are_not_seen_by_the_next()
    {
        Svc first;
        Newest firstN;
        using (new GameRuntime())
        {
            // These references are held past the runtime's disposal so that they can be compared
            // with what the next runtime creates.
            first = Svc.Instance;
            firstN = Newest.Instance;
        }
        using var g = new GameRuntime();
        Assert.NotSame(first, Svc.Instance);
        Assert.NotSame(firstN, Newest.Instance);
        Assert.True(Svc.Instance.gameObject.IsLive);
    }

    [Fact]
    public void NormalSingleMono_newest_component_takes_over()
    {
        using var g = new GameRuntime();
        var a = Newest.Instance;
        Assert.Equal("New Object", a.gameObject.name);
        var b = new SceneObject("b").AddComponent<Newest>();
        Assert.Same(b, Newest.Instance);
    }
}
