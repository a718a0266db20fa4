using System.Collections;
namespace Brawlor.Engine;

/// <summary>Something a routine can yield to wait on; it resumes in the first frame where KeepWaiting is false.</summary>
public interface IWait
{
    bool KeepWaiting { get; }
}
