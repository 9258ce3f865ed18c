/*
 * Exercises the command-line entry point, StandaloneServer.RunAsync, inside the test process, and
 * once as a real child process. RunAsync in this class supplies the arguments, a made-up
 * environment and string writers, waits until the program either reports a server or ends, runs
 * the test's body against that server, then cancels and collects the exit code and output. Files
 * go under a temp directory created for the test case and deleted by Dispose. The refusal tests
 * pass a body that throws, so a server that starts by mistake fails them.
 */
using System.Net;
using System.Net.Sockets;

namespace LocalServer.Tests;

/// <summary>The server run on its own: its command line, its data file, the world it serves, one-line errors and exit codes.</summary>
public sealed class StandaloneServerProgramTests : IDisposable
{
    private readonly string directory = Directory.CreateTempSubdirectory("localserver-program-").FullName;

    public void Dispose() => Directory.Delete(directory, recursive: true);

    /// <summary>
    /// Stands in for the process environment, so the default data directory falls inside the test's
    /// own directory and the user's settings have no effect. Names not listed give null, as an
    /// unset variable would. The method hides System.Environment within this class, which is why
    /// that type is written in full further down.
    /// </summary>
    private Func<string, string?> Environment(string? apiKey = "test-key") => name => name switch
    {
        "XDG_DATA_HOME" => Path.Combine(directory, "xdg"),
        "HOME" => Path.Combine(directory, "home"),
        "LOCALSERVER_API_KEY" => apiKey,
        _ => null,
    };

    /// <summary>Runs the program until <paramref name="body"/> is done with the server; returns the exit code and the output.</summary>
    private async Task<(int Code, string Output, string Error)> RunAsync(string[] args, Func<LocalGameServer, Task>? body = null)
    {
        using var stop = new CancellationTokenSource();
        var output = new StringWriter();
        var error = new StringWriter();
        // The program completes this from inside its own start callback. Running continuations
        // asynchronously keeps the waiting test code from executing within that callback and
        // holding up the server.
        var server = new TaskCompletionSource<LocalGameServer>(TaskCreationOptions.RunContinuationsAsynchronously);
        var run = StandaloneServer.RunAsync(args, Environment(), output, error, s => server.TrySetResult(s), stop.Token);
        // Waiting for the server alone would time out whenever the program refuses to start or
        // just prints its version; then the run itself finishes first.
        var first = await Task.WhenAny(run, server.Task).WaitAsync(RawAccountClient.Generous);
        if (first == server.Task && body is not null)
        {
            try
            {
                await body(await server.Task);
            }
            finally
            {
                // In a finally block, so that a failed assertion in the body still tells the
                // server to stop.
                await stop.CancelAsync();
            }
        }
        else
        {
            // Reached when the program ended by itself or when there is no body to run; for a
            // finished run the cancellation changes nothing.
            await stop.CancelAsync();
        }

        // The writers are read after the run has ended, so the output is complete. An exception
        // from the program surfaces here.
        var code = await run.WaitAsync(RawAccountClient.Generous);
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public async Task ByDefaultItKeepsAccountsInItsOwnDataDirectoryAndJoinsEverySignInToTheWorld()
    {
        // Declared outside the callbacks because the first run sets it and the second run signs in
        // with it.
        string token = string.Empty;
        var (code, output, error) = await RunAsync([], async server =>
        {
            await using var client = await RawAccountClient.ConnectAsync(server);
            (token, _) = await client.RegisterAsync();
            // The client asks for nothing after registering, so the join has to come from the
            // sign-in itself.
            var join = await client.NextAsync(m => (string?)m["type"] == "join-to-session");
            Assert.Equal(server.World.ConnectionString, (string?)join["data"]!["info"]!["connectionString"]);
        });

        Assert.Equal(0, code);
        Assert.Equal(string.Empty, error);
        var file = Path.Combine(directory, "xdg", StandaloneServer.DataFolderName, StandaloneServer.DataFileName);
        Assert.Contains("accounts in " + file, output);
        Assert.True(File.Exists(file));

        // The next run signs the same account in.
        (code, _, _) = await RunAsync([], async server =>
        {
            await using var client = await RawAccountClient.ConnectAsync(server);
            await client.SignInAsync(token);
        });
        Assert.Equal(0, code);
    }

    [Fact]
    public async Task InMemoryItWritesNothing()
    {
        var (code, output, _) = await RunAsync(["--in-memory"], async server =>
        {
            await using var client = await RawAccountClient.ConnectAsync(server);
            await client.RegisterAsync();
        });

        Assert.Equal(0, code);
        Assert.Contains("accounts in memory only", output);
        // The default store would have created its folder below xdg, so the missing directory
        // shows that the default was not used either.
        Assert.False(Directory.Exists(Path.Combine(directory, "xdg")));
    }

    [Theory]
    [InlineData("5", 0, "phone links complete on their own after 5 s")]
    [InlineData("601", 2, "unknown or incomplete option: --phone-links-after")]
    [InlineData("soon", 2, "unknown or incomplete option: --phone-links-after")]
    public async Task ThePhoneLinkTryOutTakesItsSecondsOrIsRefused(string seconds, int exit, string said)
    {
        // The body does nothing, so an accepted value starts the server and stops it at once. 601
        // is a number but is refused, and "soon" is no number; both get the same message.
        var (code, output, error) = await RunAsync(["--in-memory", "--phone-links-after", seconds], _ => Task.CompletedTask);

        Assert.Equal(exit, code);
        // The two texts are joined because the same check serves the accepted value and the
        // refused ones, whichever writer received the message.
        Assert.Contains(said, output + error);
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("under-a-file")]
    [InlineData("held")]
    [InlineData("port-taken")]
    [InlineData("both-stores")]
    [InlineData("bad-option")]
    public async Task WhatTheUserMustMendIsOneLineAndExitCode2(string kind)
    {
        var dataFile = Path.Combine(directory, "accounts.json");
        // Created for every case, but it takes no port until Start is called in the port-taken
        // case.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        LocalGameServer? holder = null;
        string[] args;
        switch (kind)
        {
            case "folder":
                Directory.CreateDirectory(dataFile);
                args = ["--data-file", dataFile];
                break;
            case "under-a-file":
                await File.WriteAllTextAsync(Path.Combine(directory, "plain"), "x");
                args = ["--data-file", Path.Combine(directory, "plain", "accounts.json")];
                break;
            case "held":
                // This server stays up during the run, so the file is still held when the program
                // tries to open it.
                holder = await ServerFixture.StartAsync(o => o.DataFile = dataFile);
                args = ["--data-file", dataFile];
                break;
            case "port-taken":
                listener.Start();
                // The listener asked for port 0, so the real number can be read only after Start.
                args = ["--in-memory", "--port", ((IPEndPoint)listener.LocalEndpoint).Port.ToString(System.Globalization.CultureInfo.InvariantCulture)];
                break;
            case "both-stores":
                args = ["--in-memory", "--data-file", dataFile];
                break;
            default:
                // One letter short of --data-file: a near match must be refused and not taken as
                // an abbreviation.
                args = ["--data-fil", dataFile];
                break;
        }

        try
        {
            var (code, output, error) = await RunAsync(args, _ => throw new InvalidOperationException("the server should not have started"));
            Assert.Equal(2, code);
            Assert.Equal(string.Empty, output);
            // The prefix is required on the first line alone. The whole text is searched for "
            // at ", which begins the lines of a .NET stack trace.
            var first = error.Split('\n')[0];
            Assert.StartsWith("error: ", first);
            Assert.DoesNotContain("   at ", error);
        }
        finally
        {
            if (holder is not null)
            {
                // Stopped here, before Dispose deletes the directory that contains its data file.
                await holder.StopAsync();
            }
        }
    }

    [Fact]
    public async Task TheExecutableOnATakenPortPrintsOneLineAndNothingElse()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        // The dotnet command sets DOTNET_HOST_PATH to its own executable, so the child runs on the
        // same host as the tests. Without it, dotnet is looked up on the path.
        var start = new System.Diagnostics.ProcessStartInfo(System.Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "LocalServer.dll"));
        start.ArgumentList.Add("--in-memory");
        start.ArgumentList.Add("--port");
        start.ArgumentList.Add(((IPEndPoint)listener.LocalEndpoint).Port.ToString(System.Globalization.CultureInfo.InvariantCulture));
        using var server = System.Diagnostics.Process.Start(start)!;
        // Both streams are read from the start. A child that filled an unread pipe would block and
        // not exit.
        var output = server.StandardOutput.ReadToEndAsync();
        var errors = server.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(RawAccountClient.Generous);
        try
        {
            await server.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            // Killing the child keeps it from outliving the test, and the rethrow lets the timeout
            // count as a failure.
            server.Kill(entireProcessTree: true);
            throw;
        }

        Assert.Equal(2, server.ExitCode);
        Assert.Equal(string.Empty, await output);
        // The newline that ends the message leaves an empty piece after the split, which is
        // dropped so that one printed line counts as one.
        var line = Assert.Single((await errors).Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("error: port ", line);
    }

    [Fact]
    public async Task TheVersionIsPrintedWithoutStartingTheServer()
    {
        // The program ends without reporting a server, so the helper sees the run finish first and
        // does not call the throwing body.
        var (code, output, error) = await RunAsync(["--version"], _ => throw new InvalidOperationException("the server should not have started"));
        Assert.Equal(0, code);
        Assert.StartsWith(StandaloneServer.ProgramName + " 0.1.0 (.NET ", output, StringComparison.Ordinal);
        Assert.Equal(string.Empty, error);
    }
}
