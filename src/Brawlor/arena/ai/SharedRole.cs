namespace GameAI
{
    /// <summary>A behaviour-tree variable holding a fighter (or none).</summary>
    public class SharedRole : SharedVariable<BaseRole?>
    {
        public static implicit operator SharedRole(BaseRole? role) => new() { Value = role };
    }
}
