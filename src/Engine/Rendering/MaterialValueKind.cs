/*
 * Tells which MaterialValue field counts: vector for Float, Color and Vector, otherwise texture or
 * matrix.
 */
namespace Brawlor.Engine;

public enum MaterialValueKind : byte { Float, Color, Vector, Texture, Matrix }
