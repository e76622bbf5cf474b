/*
 * Turns the command line into a running resource server and its outcome into an exit code. Main
 * builds the command and invokes it; the action copies the option values into a ResServerOptions,
 * parses the fault rules, starts a ResServerHost and then waits until it is cancelled. The action
 * prints to the two writers that BuildCommand is given. It returns 0 after a cancelled run, 2 for
 * a bad rule, folder, address or port, and 1 when the port cannot be bound.
 */
using System.CommandLine;

namespace Brindlewick.Tools.ResServer;

public static class Program
{
    public static Task<int> Main(string[] args) => BuildCommand(Console.Out, Console.Error).Parse(args).InvokeAsync();

    /// <summary>The command line of the tool, with its help text.</summary>
    public static RootCommand BuildCommand(TextWriter output, TextWriter error)
    {
        var root = new Option<string>("--root") { Description = "Server folder to serve (required)", HelpName = "DIR", Required = true };
        // The range is not checked here: ResServerHost.StartAsync throws ArgumentException for,
        // say, 70000, which the action turns into exit code 2.
        var port = new Option<int>("--port")
        {
            Description = $"TCP port (default {ResServerOptions.DefaultPort}; 0 picks a free port)",
            HelpName = "N",
            DefaultValueFactory = _ => ResServerOptions.DefaultPort,
        };
        var bind = new Option<string>("--bind")
        {
            Description = $"Address to bind (default {ResServerOptions.DefaultBindAddress}, loopback only; 0.0.0.0 for the local network)",
            HelpName = "ADDR",
            DefaultValueFactory = _ => ResServerOptions.DefaultBindAddress,
        };
        var faults = new Option<string[]>("--fault")
        {
            Description = $"Inject a fault, {FaultRule.Grammar}; repeatable, the first matching rule applies (see below)",
            HelpName = "RULE",
        };
        var log = new Option<bool>("--log") { Description = "Print one line per request: method, path, status, bytes, fault, attempt" };

        var command = new RootCommand(HelpText) { root, port, bind, faults, log };
        command.SetAction(async (result, cancellationToken) =>
        {
            // A null RequestLog turns the log off, so the writer is passed only when --log is
            // given.
            var options = new ResServerOptions
            {
                Root = result.GetValue(root),
                Port = result.GetValue(port),
                BindAddress = result.GetValue(bind),
                RequestLog = result.GetValue(log) ? output : null,
            };
            try
            {
                // All rules are parsed before the server starts, so one malformed rule ends the
                // run with no port opened. A null value counts as an empty list.
                foreach (string ruleText in result.GetValue(faults) ?? [])
                {
                    options.Faults.Add(FaultRule.Parse(ruleText));
                }
            }
            catch (FormatException ex)
            {
                error.WriteLine("resserver: " + ex.Message);
                return 2;
            }

            ResServerHost host;
            // DirectoryNotFoundException derives from IOException, so its clause has to stand
            // before the plain IOException one; the other way round a missing folder would end
            // with 1 instead of 2.
            try
            {
                host = await ResServerHost.StartAsync(options, cancellationToken);
            }
            catch (Exception ex) when (ex is DirectoryNotFoundException or ArgumentException)
            {
                error.WriteLine("resserver: " + ex.Message);
                return 2;
            }
            catch (IOException ex)
            {
                error.WriteLine("resserver: " + ex.Message);
                return 1;
            }
            await using (host)
            {
                // BaseAddress holds the port really bound, so with --port 0 this line is where a
                // caller learns it. StartAsync has returned by now, so connections are already
                // accepted.
                output.WriteLine($"listening on {host.BaseAddress}");
                // A script may wait for this line through a pipe, so it must not stay in a buffer.
                output.Flush();
                try
                {
                    await Task.Delay(Timeout.Infinite, cancellationToken);
                }
                catch (OperationCanceledException)
                {
                    // Ctrl+C or SIGTERM: stop cleanly.
                }
            }
            return 0;
        });
        return command;
    }

    /// <summary>
    /// Shown as the description of the root command. It repeats in words what FaultRule parses,
    /// PathGlob matches and ResServerRequestHandler does, so a change to the grammar, a fault kind
    /// or the order of checks there needs the same change here.
    /// </summary>
    private const string HelpText = """
        Serves the static files of a resource server folder over HTTP (GET and HEAD only, no directory
        listings, no paths outside the folder, not even through a symbolic link (403), Cache-Control:
        no-store), with faults injected on request
        for reliability tests. Prints "listening on http://ADDR:PORT/" once it accepts connections.

        Fault rules: --fault "PATTERN:KIND[:ARG][@ATTEMPTS]"
          PATTERN   glob over the request path: ** crosses folders, * and ? stay within one folder name.
                    Starting with / it must match the whole path; otherwise the whole path or any tail
                    after a / ("ABFiles.txt" and "*/ABFiles.txt" match that file in every folder).
          KIND      refuse          close the connection without a response
                    status:CODE     answer with HTTP status CODE (200-599), e.g. status:503
                    truncate:BYTES  send the full Content-Length but only BYTES of the body, then close
                    corrupt[:N]     send the full length with bytes flipped: every byte, or N spread evenly
                    slow:BPS        send the body at BPS bytes per second
                    stall[:BYTES]   send the headers and BYTES of the body (default 0), then nothing,
                                    keeping the connection open until the client or the server gives up
                    cut:BYTES       send only the first BYTES of the file, with a matching Content-Length
                    endless[:BPS]   send the file, then filler bytes without end and without a Content-Length
                    length:N        announce a Content-Length of N and send that many bytes (file, then filler)
          ATTEMPTS  which requests of each path: @1 (the first only), @1-3, @2+ (the second and later),
                    or a comma list such as @1,3-4; default: every request. Requests (GET and HEAD) are
                    counted per path for the life of the process.
          Rules are tried in the order given; the first whose pattern and attempts fit is applied. HEAD
          requests only see refuse and status. Body faults on a missing file give the plain 404.

        Examples:
          resserver --root artifacts/server --log
          resserver --root artifacts/server --fault "*/ABFiles.txt:status:503@1-2" --fault "**/*.bundle:truncate:1000@1"
        """;
}
