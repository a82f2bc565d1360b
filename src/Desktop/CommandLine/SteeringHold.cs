namespace OrbitRally.Desktop.CommandLine;

/// <summary>Which steering key a scripted run holds down from the first frame to the last.</summary>
public enum SteeringHold
{
    None,
    Left,
    Right,
}
