/*
 * Checks what SystemOpener hands to the operating system for a given address. A recording runner
 * takes the place of the real one, so no browser opens and the tests can compare the launched
 * program and its arguments. Web addresses pass unchanged, store links are rewritten, and other
 * input launches nothing.
 */
namespace Wreckyard.Platform.Tests;

public sealed class OpenerTests
{
    private sealed class RecordingRunner : ICommandRunner
    {
        public readonly List<(string file, string[] args)> Started = new();
        /// <summary>
        /// Opening is expected to launch and not wait, so a call to Run fails the test.
        /// </summary>
        public CommandResult Run(string fileName, IReadOnlyList<string> arguments, TimeSpan timeout) => throw new NotSupportedException();
        public void Start(string fileName, IReadOnlyList<string> arguments) => Started.Add((fileName, arguments.ToArray()));
    }

    [Theory]
    [InlineData("https://example.com/a?b=1&c=$(touch /tmp/x);`id`|cat>\"q\" 'r' *")]
    [InlineData("https://example.com/path with spaces;rm -rf ~")]
    public void An_address_with_shell_metacharacters_reaches_the_opener_unchanged_as_one_argument(string url)
    {
        var runner = new RecordingRunner();
        new SystemOpener(runner).Open(url);

        var (file, args) = Assert.Single(runner.Started);
        Assert.Equal(SystemOpener.Command(url).file, file);
        Assert.Equal(new[] { url }, args);
        // The start information the real runner builds: no shell, the address as one list entry.
        var info = SystemCommandRunner.StartInfo(file, args, capture: false);
        Assert.False(info.UseShellExecute);
        Assert.Equal(new[] { url }, info.ArgumentList);
        // ProcessStartInfo accepts either a single command string or a list. An empty Arguments
        // shows that the address travels by the list alone, where spaces and quotes need no
        // escaping.
        Assert.Equal("", info.Arguments);
    }

    /// <summary>
    /// The part after "details?" is carried over whole, so extra parameters such as hl=en survive,
    /// and an address that is already https is left alone.
    /// </summary>
    [Theory]
    [InlineData("market://details?id=com.wreckyard.game", "https://play.google.com/store/apps/details?id=com.wreckyard.game")]
    [InlineData("market://details?id=com.other.app&hl=en", "https://play.google.com/store/apps/details?id=com.other.app&hl=en")]
    [InlineData("https://social.example.com/wreckyard", "https://social.example.com/wreckyard")]
    public void Store_links_become_the_store_web_page(string asked, string opened)
    {
        var runner = new RecordingRunner();
        new SystemOpener(runner).Open(asked);
        Assert.Equal(opened, Assert.Single(runner.Started).args.Single());
    }

    [Theory]
    [InlineData("")]
    [InlineData("--help")]
    [InlineData("file:///etc/passwd")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("javascript:alert(1)")]
    public void Anything_but_a_web_or_mail_address_is_refused(string url)
    {
        var runner = new RecordingRunner();
        // Refusal is silent: Open returns without throwing, and the empty list is the only sign of
        // it.
        new SystemOpener(runner).Open(url);
        Assert.Empty(runner.Started);
    }
}
