namespace Brawlor.Engine;

/// <summary>A leaf that does something: start and update steps, Success, Failure or Running.</summary>
public abstract class ActionTask : BehaviourTask { }
