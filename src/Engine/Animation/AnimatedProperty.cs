/*
 * Names the local transform property that one animation track drives.
 */
namespace Brawlor.Engine;

public enum AnimatedProperty : byte { LocalPosition, LocalRotation, LocalScale }
