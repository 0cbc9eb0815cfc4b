/*
 * Checks how the process-wide Diagnostics log separates the record of reports from the errors that
 * still stand. Its state is static and outlives a test, so the constructor and Dispose both clear
 * it; entries left over from elsewhere would upset the exact counts and lists compared here.
 */
using Engine.Device;

namespace Engine.Tests.Device;

public sealed class DiagnosticsTests : IDisposable
{
    public DiagnosticsTests()
    {
        Diagnostics.EchoToStderr = false;
        Diagnostics.Clear();
    }

    public void Dispose() => Diagnostics.Clear();

    private static string[] Standing() => Diagnostics.StandingErrors().Select(e => e.Message).ToArray();

    [Fact]
    public void A_keyed_error_stands_once_until_withdrawn_and_the_record_keeps_every_report()
    {
        Diagnostics.Error("Save", "disk full (1)", "save");
        Diagnostics.Error("Other", "for good");
        Diagnostics.Error("Save", "disk full (2)", "save");
        Diagnostics.Report(DiagnosticLevel.Warning, "Save", "a warning never stands", "save");
        // The second report under "save" replaces the first and moves behind "for good", so the
        // order is that of the latest report. The warning adds nothing, although it has a key.
        Assert.Equal(new[] { "for good", "disk full (2)" }, Standing());

        int before = Diagnostics.Revision;
        Assert.True(Diagnostics.Withdraw("save"));
        Assert.NotEqual(before, Diagnostics.Revision);
        Assert.Equal(new[] { "for good" }, Standing());
        Assert.False(Diagnostics.Withdraw("save"));
        Assert.False(Diagnostics.Withdraw("no such key"));

        // Withdrawing touches only what stands: the record still holds both "save" errors, and the
        // warning is not counted as an error.
        Assert.Equal(3, Diagnostics.ErrorCount);
        Assert.Equal(new[] { "disk full (1)", "for good", "disk full (2)" }, Diagnostics.Errors().Select(e => e.Message));
        Assert.Equal("save", Diagnostics.Errors()[0].Key);

        Diagnostics.Error("Save", "disk full again", "save");
        Assert.Equal(new[] { "for good", "disk full again" }, Standing());
        Diagnostics.Clear();
        Assert.Empty(Standing());
    }
}
