/// <summary>How a match ended, the first element of the outcome handed to the end-of-match panels.</summary>
public enum Victorytype
{
    None = 0,
    Win = 1,
    Die = 2,
}
