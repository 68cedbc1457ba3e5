namespace Zentara.App.Clock;

public sealed partial class clsCasinoClock
{
    // Clock states (ClockState) and level types (LevelType) of a clock record.
    public const string R = "R";
    public const string P = "P";
    public const string B = "B";
    public const string S = "S";
    public const string A = "A";
    public const string C = "C";
}
