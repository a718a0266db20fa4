/*
 * Callback for a drop, which always declares non-null pointer data.
 */
namespace Brawlor.Engine;

public interface IDropHandler : IEventSystemHandler { void OnDrop(PointerEventData eventData); }
