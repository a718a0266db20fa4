/*
 * Slider reads each name as running from minValue to maxValue.
 */
namespace Brawlor.Engine;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }
