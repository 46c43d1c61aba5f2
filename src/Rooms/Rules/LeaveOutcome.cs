namespace Cardroom.Rooms.Rules;

/// <summary>What a user's leaving did: the variables that went with the user, and whether the organizer left.</summary>
public sealed record LeaveOutcome(RoomMember Member, IReadOnlyList<string> RemovedVariables, bool OrganizerLeft);
