/*
 * Picks the branch in Image.Draw; Simple, being zero, is the default.
 */
namespace Brawlor.Engine;

public enum ImageType { Simple, Sliced, Filled }
