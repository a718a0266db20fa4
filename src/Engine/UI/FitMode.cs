/*
 * Chosen per axis in ContentSizeFitter: keep the size, or follow the text's preferred size.
 */
namespace Brawlor.Engine;

public enum FitMode { Unconstrained, PreferredSize }
