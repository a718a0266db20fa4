/*
 * Selects which output of the per-note filter SynthBuffer.Note keeps; None bypasses it.
 */
namespace Brawlor.Engine;

public enum FilterKind { None, LowPass, HighPass, BandPass }
