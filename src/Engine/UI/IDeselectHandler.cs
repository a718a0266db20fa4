/*
 * Notifies a component that it lost selection; eventData may be null.
 */
namespace Brawlor.Engine;

public interface IDeselectHandler : IEventSystemHandler { void OnDeselect(PointerEventData? eventData); }
