namespace Morvale.Data;

/// <summary>Whether a catalogue entry is shot at a cell or used on oneself.</summary>
public enum ItemType
{
    bullet = 0,
    item = 1,
}
