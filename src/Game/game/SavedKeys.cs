namespace BubbleBazaar.Game;

/// <summary>
/// Every stored key the game uses, with the value a reader assumes when it is absent. The coin, sound and
/// vibration keys live in <see cref="CONSTANTS"/>; each toy's owned count is stored under the toy's name.
/// <list type="bullet">
/// <item>"COINS": the coin balance (0). Never driven below 0; <see cref="LevelManager.coins"/> is only its displayed copy.</item>
/// <item>"SOUND" / "VIBRATION": 0 means on, anything else off (0).</item>
/// <item>"FirstTime": present once the first-run coins were granted (absent on the first run).</item>
/// <item>"Level": the player's level number (1 for the level manager, 0 for the trading opponent).</item>
/// <item>"TradeDone": a 0/1 flag written at trading starts, by the completion panel and the privacy screen (0).</item>
/// <item>"tradTime": level + 2 or + 3, written when a trading level starts.</item>
/// <item>"Rate": 1 once the player followed the rating prompt (absent or 0: not rated).</item>
/// <item>"privacyAccepted": 1 once the privacy terms were accepted (0). "GDPR": 1 when the age was over 16.</item>
/// <item>"Table": the chosen trading table (0); "Table" + index: 1 when that table is unlocked (0).</item>
/// </list>
/// </summary>
public static class SavedKeys
{
    public const string FirstTime = "FirstTime";
    public const string Level = "Level";
    public const string TradeDone = "TradeDone";
    public const string TradTime = "tradTime";
    public const string Rate = "Rate";
    public const string PrivacyAccepted = "privacyAccepted";
    public const string GDPR = "GDPR";
    public const string Table = "Table";

    /// <summary>Coins granted once, on the very first run.</summary>
    public const int FirstRunCoins = 1500;
}
