namespace UserServices;

/// <summary>One price: an amount of one money.</summary>
public readonly record struct MoneyPrice(string MoneyId, int Amount);
