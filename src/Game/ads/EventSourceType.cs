namespace Mergefall.Game.Ads;

/// <summary>What paid for a rewarded request: a watched ad, a ticket, or nothing.</summary>
public enum EventSourceType
{
    Standard = 0,
    Advertisement = 1,
    Ticket = 2,
    FirstFree = 3,
}
