/*
 * Picks whether an Image's fillAmount cuts along an axis or around a circle.
 */
namespace Brawlor.Engine;

public enum FillMethod { Horizontal, Vertical, Radial360 }
