namespace Silverback;

/// <summary>The player's coin balance, part of the save record.</summary>
public sealed class PlayerData
{
    public int PlayerCoins;

    public PlayerData(int Coins)
    {
        PlayerCoins = Coins;
    }
}
