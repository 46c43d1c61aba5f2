/*
 * Checks that shift alone makes a mouse press count as two fingers and that ctrl makes it three,
 * with or without shift.
 */
using Cardroom.Desktop.Input;

namespace Cardroom.Desktop.Tests.Input;

public sealed class InputMappingTests
{
    [Theory]
    [InlineData(false, false, 1)]
    [InlineData(true, false, 2)]
    [InlineData(false, true, 3)]
    [InlineData(true, true, 3)]
    public void Modifier_keys_stand_for_more_fingers(bool shift, bool ctrl, int fingers) =>
        Assert.Equal(fingers, MouseTouchInput.FingersFor(shift, ctrl));
}
