/*
 * Names the interaction states of a widget; Normal, being zero, is the default.
 */
namespace Brawlor.Engine;

public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }
