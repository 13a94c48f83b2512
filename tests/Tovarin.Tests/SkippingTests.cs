// A test that cannot run here reports itself skipped with the reason (see Support/DynamicSkip.cs).
[assembly: Xunit.TestFramework("Tovarin.TestSupport.SkippingFramework", "Tovarin.Tests")]
