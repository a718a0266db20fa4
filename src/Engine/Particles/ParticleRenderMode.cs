/*
 * Chooses whether PrepareDraw writes a quad or a mesh copy per particle.
 */
namespace Brawlor.Engine;

public enum ParticleRenderMode { Billboard, Mesh }
