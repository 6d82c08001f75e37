/*
 * Checks which addresses Application.OpenURL passes on and how UrlOpener turns one into a process
 * start. The null platform backend records opened addresses, so the tests read OpenedUrls and the
 * log, and no browser starts. The last test calls TryValidate and StartInfo directly, in the order
 * they depend on each other: the Uri from the first feeds the second.
 */
using Pounce.Testing;

namespace Pounce.Engine.Tests.Platform;

public class UrlOpenerTests
{
    [Theory]
    [InlineData("https://example.org/privacy")]
    [InlineData("http://127.0.0.1:8080/a?b=c")]
    [InlineData("mailto:support@example.org?subject=Hello")]
    public void WebAndMailUrlsAreOpened(string url)
    {
        using var host = new TestHost();
        Assert.True(Application.OpenURL(url));
        var opened = ((NullPlatformBackend)host.Runtime.RequireModule<PlatformModule>().Backend).OpenedUrls;
        // The backend receives the normalised form that Uri produces, and receives it exactly
        // once.
        Assert.Equal(new Uri(url).AbsoluteUri, Assert.Single(opened));
    }

    /// <summary>
    /// The rows cover null and blank text, text without a scheme, schemes outside web and mail, a
    /// file URL to a file or to another host, a line break inside the address, and a web address
    /// without a host. Each must return false, open nothing and log a warning.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("example.org")]
    [InlineData("/etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.org/file")]
    [InlineData("smb://server/share")]
    [InlineData("data:text/html,<script>")]
    [InlineData("file:///etc/passwd")]
    [InlineData("file://server/share/folder")]
    [InlineData("https://example.org/\nrm -rf ~")]
    [InlineData("http:///nohost")]
    public void OtherUrlsAreRefusedWithAWarning(string? url)
    {
        using var host = new TestHost();
        Assert.False(Application.OpenURL(url));
        Assert.Empty(((NullPlatformBackend)host.Runtime.RequireModule<PlatformModule>().Backend).OpenedUrls);
        Assert.Contains(host.LogLines.Lines, l => l.Type == LogType.Warning && l.Message.StartsWith("Refused to open"));
    }

    [Fact]
    public void FileUrlsOfExistingFoldersAreOpened()
    {
        using var host = new TestHost();
        // A file URL is accepted here because it names a folder that exists, so a real one is
        // created for the test.
        var dir = Directory.CreateTempSubdirectory("pounce-open-");
        try
        {
            Assert.True(Application.OpenURL(new Uri(dir.FullName).AbsoluteUri));
        }
        finally
        {
            // Delete without the recursive flag works on an empty folder only, so nothing may be
            // written into it.
            dir.Delete();
        }
    }

    [Theory]
    [InlineData("https://example.org/a;b$(touch /tmp/x)&c=`id`|d")]
    [InlineData("https://example.org/search?q=a b \"quoted\" 'single'")]
    public void TheHandlerGetsOneEscapedArgumentAndNoShell(string url)
    {
        Assert.True(UrlOpener.TryValidate(url, out var uri, out _));
        // Only builds the start description; no process is launched.
        var info = UrlOpener.StartInfo(uri);
        Assert.False(info.UseShellExecute);
        Assert.DoesNotContain(info.FileName, new[] { "sh", "bash", "/bin/sh", "cmd.exe", "powershell" });
        // The address must travel as one ArgumentList entry. Arguments has to stay empty, since
        // .NET refuses to start a process when both are filled.
        var arg = Assert.Single(info.ArgumentList);
        Assert.Equal(string.Empty, info.Arguments);
        // In escaped form a space is %20, a double quote %22 and a backtick %60, so none of the
        // three may appear raw.
        Assert.DoesNotContain(' ', arg);
        Assert.DoesNotContain('"', arg);
        Assert.DoesNotContain('`', arg);
        Assert.StartsWith("https://example.org/", arg);
    }
}
