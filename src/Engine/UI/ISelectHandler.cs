/*
 * Notifies a component that it was selected; eventData may be null.
 */
namespace Brawlor.Engine;

public interface ISelectHandler : IEventSystemHandler { void OnSelect(PointerEventData? eventData); }
