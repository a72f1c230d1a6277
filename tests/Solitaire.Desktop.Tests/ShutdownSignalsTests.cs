/*
 * Checks how ignored signals are read from the text of Linux's /proc status. SigIgn is a
 * hexadecimal mask in which bit n - 1 stands for signal n.
 */
using System.Runtime.InteropServices;

namespace Solitaire.Desktop.Tests;

public sealed class ShutdownSignalsTests
{
    [Theory]
    [InlineData("Name:\tSolitaire\nSigBlk:\t0000000000000000\nSigIgn:\t0000000000000000\nSigCgt:\t0000000000004a07\n", "")]
    [InlineData("Name:\tSolitaire\nSigIgn:\t0000000000001001\nSigCgt:\t0000000000004a06\n", "SIGHUP")]
    [InlineData("SigIgn:\t0000000000001006\n", "SIGINT SIGQUIT")]
    [InlineData("SigIgn:\t0000000000005007\n", "SIGHUP SIGINT SIGQUIT SIGTERM")]
    [InlineData("SigIgn:\tnot a mask\n", "")]
    [InlineData("Name:\tSolitaire\n", "")]
    public void IgnoredSignalsAreReadFromTheProcessStatus(string status, string expected)
    {
        var ignored = ShutdownSignals.IgnoredIn(status);

        Assert.Equal(expected, string.Join(' ', ignored));
    }

    [Fact]
    public void ASignalAfterTheIgnoredOnesIsNotTakenForOne()
    {
        // SIGPIPE (13) and SIGUSR1 (10) are ignored by many programs; neither is one of the quitting signals.
        Assert.Equal<PosixSignal>([], ShutdownSignals.IgnoredIn("SigIgn:\t0000000000001200\n"));
    }
}
