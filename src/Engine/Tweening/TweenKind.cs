/*
 * Tells Tween.Read and Tween.Write which property or delegate pair to use.
 */
namespace Brawlor.Engine;

internal enum TweenKind : byte { Scale, LocalPosition, Position, LocalEuler, AnchoredPosition, Vector3, Vector2, Float }
