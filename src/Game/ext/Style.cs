namespace Mergefall.Game.Ext;

/// <summary>Text styles for <see cref="Log"/>.</summary>
public enum Style
{
    Normal = 0,
    Bold = 1,
    Italics = 2,
}
