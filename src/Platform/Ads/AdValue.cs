namespace Cardroom.Platform.Ads;

/// <summary>What a shown ad earned: an amount in millionths of <paramref name="CurrencyCode"/>.</summary>
public readonly record struct AdValue(long ValueMicros, string CurrencyCode);
