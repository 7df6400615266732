using Lanesplit.Platform;

namespace Lanesplit.Game.Services;

/// <summary>
/// The coin wallet: every change of the balance goes through <see cref="ChangeCoins"/>, which keeps it within 0 and
/// the integer range and writes it with what the change paid for in one store transaction.
/// </summary>
public sealed partial class JXLib
{
    /// <summary>The most one install offer or the rate reward may pay; the documents the server sends pay tens.</summary>
    public const int MaxGrant = 10_000;

    private static readonly string[] OwnedKeys = ["moto_owned_0", "moto_owned_1", "moto_owned_2"];

    /// <summary>The mark that keeps a bought or video-unlocked bike owned across starts.</summary>
    public static string OwnedKey(int bike) => OwnedKeys[bike];

    /// <summary>
    /// Adds <paramref name="delta"/> to the balance (a spend when negative), held within 0 and int.MaxValue, and writes
    /// the new balance together with <paramref name="marks"/> in one transaction: after a crash the file holds both or
    /// neither. Returns the new balance. The caller checks that a spend is affordable.
    /// </summary>
    public static int ChangeCoins(SettingsStore store, Log log, int delta, params ReadOnlySpan<(string Key, int Value)> marks)
    {
        var old = store.GetInt(KEY_COIN, 0);
        var sum = (long)old + delta;
        var balance = (int)Math.Clamp(sum, 0, int.MaxValue);
        if (balance != sum) log.Info($"wallet: a change of {delta} on {old} coins is held at {balance}");
        foreach (var (key, value) in marks) store.SetInt(key, value);
        store.SetTogether((KEY_COIN, balance));
        return balance;
    }

    /// <summary>
    /// Pays a reward the promotion server named (an install offer, the rate reward) and writes its mark with the coins.
    /// An amount no honest document sends, not above 0 or above <see cref="MaxGrant"/>, pays nothing and is logged; the
    /// mark is still written, as the offer was taken. True when it paid.
    /// </summary>
    public bool GrantCoins(int amount, string what, string markKey, int markValue)
    {
        if (amount is <= 0 or > MaxGrant)
        {
            Log.Warn($"wallet: the {what} names {amount} coins, not a whole number from 1 to {MaxGrant}; nothing is paid");
            Store.SetTogether((markKey, markValue));
            return false;
        }
        Credit(amount, (markKey, markValue));
        return true;
    }

    /// <summary>Credits the wallet and writes it out at once; the read-outs show the old balance, then count up to the new one.</summary>
    public void AddCoin(int coin) => Credit(coin);

    /// <summary>Written out at once, so a process killed right after does not give the coins back.</summary>
    public void MinusCoin(int coin) => ChangeCoins(Store, Log, -coin);

    public IEnumerator<Wait> IEIncCoins(int coins, int start) => CoinCountUp.Run(start, coins, 0.5f, 0.1f, showCoins ??= ShowCoins);

    private void Credit(int coin, params ReadOnlySpan<(string Key, int Value)> marks)
    {
        var old = Store.GetInt(KEY_COIN, 0);
        var balance = ChangeCoins(Store, Log, coin, marks);
        ShowCoins(old);
        StopRoutine(countUp);
        countUp = StartRoutine(IEIncCoins(balance - old, old));
    }

    private void ShowCoins(int value)
    {
        for (var i = 0; i < CoinText.Length; i++)
        {
            if (CoinText[i] is { IsAlive: true } label) label.Content.SetNumber(value);
        }
        if (CoinTxtPlayScen is { IsAlive: true } extra) extra.Content.SetNumber(value);
    }

    /// <summary>Bikes 1 and 2 start locked unless a purchase or their videos made them owned in an earlier run.</summary>
    private void LockBikesNotOwned()
    {
        for (var i = 1; i <= 2 && i < motos.Length; i++) motos[i].locked = Store.GetInt(OwnedKey(i), 0) == 0;
    }
}
