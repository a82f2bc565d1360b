using OrbitRally.Engine.Input;

namespace OrbitRally.Desktop.Rigs;

/// <summary>Which steering key a scripted run holds down from the first frame to the last.</summary>
public enum SteeringHold
{
    None,
    Left,
    Right,
}

/// <summary>Keeps the scripted steering key down, after the real keyboard has been read.</summary>
public static class SteeringHoldInput
{
    public static void Apply(SteeringHold hold, InputState input)
    {
        switch (hold)
        {
            case SteeringHold.Left:
                input.SetKey(Key.Left, true);
                break;
            case SteeringHold.Right:
                input.SetKey(Key.Right, true);
                break;
        }
    }
}
