namespace Brawlor.Engine.Tests.Physics;

public class SolverWarmupTests
{
    [Fact]
    public void The_warm_up_covers_the_contact_solver_that_stalled_the_first_ragdoll()
    {
        // A library update that renames these or drops their full-optimisation request leaves the warm-up empty.
        var names = SolverWarmup.Methods().Select(m => m.DeclaringType!.Name + "." + m.Name).ToHashSet();
        foreach (var want in new[] { "Contact.Initialize", "Contact.PrepareForIterationAccelerated", "Contact.IterateAccelerated", "Contact.UpdatePosition" })
            Assert.Contains(want, names);
        Assert.All(SolverWarmup.Methods(), m => Assert.False(m.ContainsGenericParameters));
    }
}
