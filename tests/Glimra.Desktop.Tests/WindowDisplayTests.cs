/*
 * Checks, against a private Xvfb, that a held connection keeps a display's state alive. An atom
 * serves as the state: Survives makes one and looks for it again as clients come and go, first
 * with another connection open and then without.
 */
using Glimra.Desktop.Tests.Harness;

namespace Glimra.Desktop.Tests;

public sealed class WindowDisplayTests
{
    [SkippableFact]
    public void ADisplayThatResetsWhenItsLastClientLeavesKeepsItsStateWhileAConnectionIsHeld()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "Xvfb is a Linux program here.");
        using var server = PrivateXvfb.TryStart(noReset: false);
        if (server is null)
        {
            // RequireOrSkip comes first, so it can end the test in its own way; the throw covers
            // the case where it returns.
            TestDisplay.RequireOrSkip();
            throw new SkipException("Xvfb is not installed.");
        }

        bool held;
        using (Open(server.Display))
            held = Survives(server.Display, "GLIMRA_WHILE_HELD");
        var unheld = Survives(server.Display, "GLIMRA_UNHELD");

        Assert.True(held);
        Assert.False(unheld);
    }

    // One client makes the atom and leaves; then clients come and go. A reset of the server forgets the atom.
    private static bool Survives(string display, string atom)
    {
        using (var maker = Open(display))
            Assert.NotEqual(0UL, maker.Atom(atom, make: true));
        // With nobody else connected, each closing client is the last and can set off a reset. An
        // atom of 0 means the server no longer knows the name.
        for (var i = 0; i < 50; i++)
        {
            using var later = Open(display);
            if (later.Atom(atom, make: false) == 0)
                return false;
        }

        return true;
    }

    // A resetting server refuses connections for a moment.
    private static XDisplayConnection Open(string display)
    {
        for (var attempt = 0; attempt < 1000; attempt++)
        {
            if (XDisplayConnection.TryOpen(display) is { } connection)
                return connection;
        }

        throw new InvalidOperationException($"The display {display} could not be opened.");
    }
}
