namespace Hoistcraft.Meta;

/// <summary>A plain currency account held in memory (not stored).</summary>
public class BaseCurrencyManager
{
    private float currencyPerSecondOffline;
    private string currencyName = "";

    public float CurrencyPerSecondOffline { get => currencyPerSecondOffline; set => currencyPerSecondOffline = value; }
    public string CurrencyName { get => currencyName; set => currencyName = value ?? ""; }
    public float CurrencyAmount { get; set; }

    public bool CheckIfEnoughCurrency(int amount) => CurrencyAmount >= amount;

    public void AddCurrency(int amount) => CurrencyAmount += amount;

    /// <summary>Takes <paramref name="amount"/> away only when there is enough; otherwise nothing changes.</summary>
    public void SubstractCurrency(int amount)
    {
        if (CurrencyAmount >= amount) CurrencyAmount -= amount;
    }
}
