namespace Brawlor.Engine;

/// <summary>The running engine's durable steps: one player action, all of its store changes or none.</summary>
public static class StoreSteps
{
    private static StoreJournal J => EngineRuntime.Current.Journal;

    /// <summary>Runs <paramref name="body"/> as one durable step (steps inside it join it).</summary>
    public static void Run(string name, Action body) => J.Run(name, body);

    public static T Run<T>(string name, Func<T> body) => J.Run(name, body);

    /// <summary>Opens a step for code that cannot be one block; complete it, then dispose it.</summary>
    public static StoreStep Begin(string name) => J.Begin(name);

    /// <summary>Keeps the writes of changes back until the hold is disposed, then writes them as one step (<see cref="StoreJournal.Hold"/>).</summary>
    public static StoreHold Hold(string name) => J.Hold(name);

    public static bool InStep => EngineRuntime.CurrentOrNull?.Journal.InStep ?? false;
}
