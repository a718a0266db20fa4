namespace Brawlor.Engine;

/// <summary>A node that runs its children in some order and combines their results.</summary>
public abstract class Composite : ParentTask
{
    /// <summary>Set from the asset's "abort" key.</summary>
    public AbortType abortType;

    /// <summary>
    /// Reruns the conditional children that ran in this composite's last pass; true when one of them
    /// now answers differently (a lower-priority abort is due).
    /// </summary>
    internal bool ConditionsChanged()
    {
        for (int i = 0; i < children.Length; i++)
        {
            var c = children[i];
            if (!c.CanReevaluate || c.lastStatus == TaskStatus.Inactive) continue;
            var before = c.lastStatus;
            if (c.Run() != before) return true;
        }
        return false;
    }
}
