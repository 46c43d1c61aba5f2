namespace Cardroom.Engines.Cards;

/// <summary>A side of the table on screen: the viewer at the bottom, the partner at the top.</summary>
public enum Position
{
    Player = 0,
    Left = 1,
    Right = 2,
    Partner = 3,
}
