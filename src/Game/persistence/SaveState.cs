namespace OrbitRally.Game.Persistence;

/// <summary>
/// What the player owns: the diamond balance and the bought cars as a bit set (car i is owned
/// when bit i modulo 32 is set). Stored whole, as XML, under the "save" key.
/// </summary>
public class SaveState
{
    public int Diamonds = 99;

    public int carOwned = 0;
}
