/*
 * Numbers the six gamepad axes; InputState indexes its axis array with them.
 */
namespace Brawlor.Engine;

public enum GamepadAxis { LeftX = 0, LeftY = 1, RightX = 2, RightY = 3, LeftTrigger = 4, RightTrigger = 5 }
