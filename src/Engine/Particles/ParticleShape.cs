/*
 * Selects the start position and direction that ShapePoint draws.
 */
namespace Brawlor.Engine;

public enum ParticleShape { Point, Sphere, Hemisphere, Cone, Box, Circle }
