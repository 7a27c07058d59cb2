namespace InformationCollection;

/// <summary>Purchase currencies; the member's name is the code the SDK receives.</summary>
public enum CurrencyEnum
{
    /// <summary>US dollar, sent as "USD".</summary>
    USD = 0,

    /// <summary>Chinese yuan, sent as "CNY".</summary>
    CNY = 1,

    /// <summary>Euro, sent as "EUR".</summary>
    EUR = 2,
}
