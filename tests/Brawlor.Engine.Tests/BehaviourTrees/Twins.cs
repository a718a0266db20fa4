// Two task classes with one short name, for the registry's ambiguity check.
namespace Brawlor.Engine.Tests.BehaviourTrees.North
{
    public sealed class Twin : ActionTask { }
}

namespace Brawlor.Engine.Tests.BehaviourTrees.South
{
    public sealed class Twin : ActionTask { }
}
