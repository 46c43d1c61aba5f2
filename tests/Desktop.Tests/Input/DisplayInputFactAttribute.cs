using System.Runtime.InteropServices;

namespace Cardroom.Desktop.Tests.Input;

/// <summary>A window test that also sends the mouse's events through the display's test extension; skipped, with the
/// reason shown, where there is no display or no library for that extension.</summary>
public sealed class DisplayInputFactAttribute : FactAttribute
{
    public DisplayInputFactAttribute()
    {
        if (WindowRunner.WhySkipped is { } reason)
            Skip = reason;
        else if (!NativeLibrary.TryLoad("libXtst.so.6", out var library))
            Skip = "no X test extension library (install libxtst6)";
        else
            NativeLibrary.Free(library);
    }
}
