namespace Ironstrike.Engine.Sdk.Ads;

/// <summary>What an impression earned: a currency code and a value in millionths of that currency.</summary>
public sealed class AdValue
{
    public AdValue(string currencyCode, long value)
    {
        CurrencyCode = currencyCode;
        Value = value;
    }

    public string CurrencyCode { get; }

    public long Value { get; }
}
