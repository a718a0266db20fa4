namespace Brawlor.Engine;

/// <summary>Writes held back by <see cref="StoreJournal.Hold"/>; disposing it writes them as one step.</summary>
public sealed class StoreHold : IDisposable
{
    private StoreJournal? _journal;
    private readonly string _name;

    internal StoreHold(StoreJournal journal, string name)
    {
        _journal = journal;
        _name = name;
    }

    public void Dispose()
    {
        var j = _journal;
        _journal = null;
        j?.Release(_name);
    }
}
