namespace Cardroom.App.Multiplayer;

/// <summary>The model of one game room's room variables, handed from the room screen to the table screen. Its fields come with the multiplayer screens.</summary>
public sealed class RoomHelper
{
}
