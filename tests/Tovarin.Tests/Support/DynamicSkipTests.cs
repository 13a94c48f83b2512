/*
 * Feeds hand-built xunit messages into SkippingFramework.SkipSink and checks what it passes on.
 * The sink wraps a Heard, which keeps the forwarded messages in order, so the test can compare
 * each one with what went in. ThisTest builds the chain from assembly down to test that the result
 * messages must carry.
 */
using Tovarin.TestSupport;
using Xunit;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Tovarin.Tests.Support;

/// <summary>What the runner hears about a test that could not run: skipped with the reason, never failed or passed.</summary>
public sealed class DynamicSkipTests
{
    private sealed class Heard : LongLivedMarshalByRefObject, IMessageSink
    {
        public readonly List<IMessageSinkMessage> Messages = new();
        /// <summary>
        /// Returning true tells xunit to carry on; false would ask for the run to be cancelled.
        /// </summary>
        public bool OnMessage(IMessageSinkMessage message)
        {
            Messages.Add(message);
            return true;
        }
    }

    // A test as xunit describes one: this very method.
    private static ITest ThisTest()
    {
        var assembly = new TestAssembly(Reflector.Wrap(typeof(DynamicSkipTests).Assembly));
        var type = new TestClass(new TestCollection(assembly, null, "tests"), Reflector.Wrap(typeof(DynamicSkipTests)));
        // Reflection looks the method up by nameof, so a rename cannot leave this pointing at
        // nothing.
        var method = new TestMethod(type, Reflector.Wrap(typeof(DynamicSkipTests).GetMethod(nameof(A_test_ended_by_a_skip_is_reported_skipped_with_its_reason_and_the_totals_move_with_it))!));
        var testCase = new XunitTestCase(new Heard(), TestMethodDisplay.Method, TestMethodDisplayOptions.None, method);
        return new XunitTest(testCase, "window test");
    }

    [Fact]
    public void A_test_ended_by_a_skip_is_reported_skipped_with_its_reason_and_the_totals_move_with_it()
    {
        var heard = new Heard();
        var sink = new SkippingFramework.SkipSink(heard);
        var test = ThisTest();
        sink.OnMessage(new TestFailed(test, 0, "", SkipException.ForSkip("no display")));
        sink.OnMessage(new TestFailed(test, 0, "", new XunitException("a real fault")));
        // The totals go in as 3 run, 2 failed, 0 skipped. One of the two failures was a skip, so
        // 3, 1, 1 must come out. This message has to come last, as the sink can only correct by
        // what it has already seen.
        sink.OnMessage(new TestAssemblyFinished(Array.Empty<ITestCase>(), test.TestCase.TestMethod.TestClass.TestCollection.TestAssembly, 0, testsRun: 3, testsFailed: 2, testsSkipped: 0));

        Assert.Equal("no display", Assert.IsAssignableFrom<ITestSkipped>(heard.Messages[0]).Reason);
        Assert.Contains("a real fault", Assert.IsAssignableFrom<ITestFailed>(heard.Messages[1]).Messages[0]);
        var totals = Assert.IsAssignableFrom<ITestAssemblyFinished>(heard.Messages[2]);
        Assert.Equal((3, 1, 1), (totals.TestsRun, totals.TestsFailed, totals.TestsSkipped));
    }
}
