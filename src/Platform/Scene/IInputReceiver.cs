using Cardroom.Platform.Input;

namespace Cardroom.Platform.Scene;

/// <summary>What a scene hands each frame's input to, before the host's work and the components' updates (the UI's event system).</summary>
internal interface IInputReceiver
{
    /// <summary>Delivers the input events applied in this frame, in order.</summary>
    void Receive(IReadOnlyList<InputEvent> events);
}
