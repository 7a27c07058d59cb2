namespace InformationCollection;

/// <summary>Purchase currencies; the member's name is the code the SDK receives.</summary>
public enum CurrencyEnum
{
    USD = 0,
    CNY = 1,
    EUR = 2,
}
