using System.Reflection;
using Xunit;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Tovarin.TestSupport;

/// <summary>
/// xunit's own test framework, except that a test ending in <see cref="SkipException"/> (thrown by
/// <see cref="Skip.Because"/>) is reported as skipped with its reason instead of failed: a test that could not
/// run (no display, no sound server) must not say it passed, nor that it found a fault.
/// </summary>
public sealed class SkippingFramework(IMessageSink diagnosticMessageSink) : XunitTestFramework(diagnosticMessageSink)
{
    protected override ITestFrameworkExecutor CreateExecutor(AssemblyName assemblyName) =>
        new Executor(assemblyName, SourceInformationProvider, DiagnosticMessageSink);

    private sealed class Executor(AssemblyName assemblyName, ISourceInformationProvider sourceInformationProvider, IMessageSink diagnosticMessageSink)
        : XunitTestFrameworkExecutor(assemblyName, sourceInformationProvider, diagnosticMessageSink)
    {
        protected override void RunTestCases(IEnumerable<IXunitTestCase> testCases, IMessageSink executionMessageSink,
            ITestFrameworkExecutionOptions executionOptions) =>
            base.RunTestCases(testCases, new SkipSink(executionMessageSink), executionOptions);
    }

    /// <summary>Turns the failure of a dynamically skipped test into its skip, and the counts that follow with it.</summary>
    // The mark xunit's SkipException puts before the reason.
    private const string SkipMark = "$XunitDynamicSkip$";

    internal sealed class SkipSink(IMessageSink inner) : LongLivedMarshalByRefObject, IMessageSink
    {
        private int _skipped;

        public bool OnMessage(IMessageSinkMessage message)
        {
            switch (message)
            {
                case ITestFailed failed when failed.ExceptionTypes.FirstOrDefault() == typeof(SkipException).FullName
                                             && failed.Messages.FirstOrDefault() is { } text
                                             && text.StartsWith(SkipMark, StringComparison.Ordinal):
                    Interlocked.Increment(ref _skipped);
                    return inner.OnMessage(new TestSkipped(failed.Test, text[SkipMark.Length..]));
                case ITestAssemblyFinished finished:
                    int moved = Interlocked.Exchange(ref _skipped, 0);
                    return inner.OnMessage(new TestAssemblyFinished(finished.TestCases, finished.TestAssembly, finished.ExecutionTime,
                        finished.TestsRun, finished.TestsFailed - moved, finished.TestsSkipped + moved));
                default:
                    return inner.OnMessage(message);
            }
        }
    }
}

public static class Skip
{
    /// <summary>CI sets TOVARIN_REQUIRE_DISPLAY=1: there a test that cannot run is a failure.</summary>
    public static bool Forbidden => Environment.GetEnvironmentVariable("TOVARIN_REQUIRE_DISPLAY") == "1";

    /// <summary>What to throw when the test cannot run: a skip with <paramref name="reason"/>, or a failure
    /// where skipping is forbidden.</summary>
    public static Exception Because(string reason) => Forbidden
        ? new XunitException(reason + " (TOVARIN_REQUIRE_DISPLAY=1)")
        : SkipException.ForSkip(reason + "; set TOVARIN_REQUIRE_DISPLAY=1 to make this a failure");
}
