using Xunit.Abstractions;
using Xunit.Sdk;

namespace Kavo.Server.Tests.Support;

/// <summary>Marks a test class whose tests run on the test PostgreSQL (<see cref="TestDatabase.PostgresVariable"/>).</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class UsesPostgresAttribute : Attribute;

/// <summary>
/// A fact of a storage test that runs on each database: in a class marked <see cref="UsesPostgresAttribute"/> it
/// reports itself skipped, naming the variable, when no PostgreSQL is given, so a machine without one never counts
/// as having checked it.
/// </summary>
[XunitTestCaseDiscoverer("Kavo.Server.Tests.Support.StorageFactDiscoverer", "Kavo.Server.Tests")]
[AttributeUsage(AttributeTargets.Method)]
public sealed class StorageFactAttribute : FactAttribute;

public sealed class StorageFactDiscoverer(IMessageSink diagnosticMessageSink) : IXunitTestCaseDiscoverer
{
    public IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions discoveryOptions, ITestMethod testMethod, IAttributeInfo factAttribute)
    {
        var display = discoveryOptions.MethodDisplayOrDefault();
        var options = discoveryOptions.MethodDisplayOptionsOrDefault();
        var needsPostgres = testMethod.TestClass.Class.GetCustomAttributes(typeof(UsesPostgresAttribute).AssemblyQualifiedName!).Any();
        if (needsPostgres && TestDatabase.PostgresConnectionString is null)
        {
            return [new XunitSkippedDataRowTestCase(diagnosticMessageSink, display, options, testMethod, $"{TestDatabase.PostgresVariable} is not set (a PostgreSQL connection string).")];
        }

        return [new XunitTestCase(diagnosticMessageSink, display, options, testMethod)];
    }
}

/// <summary>
/// A <see cref="StorageFactAttribute"/> that drives the system's chromium as well: without chromium it reports
/// itself skipped, saying where it looked.
/// </summary>
[XunitTestCaseDiscoverer("Kavo.Server.Tests.Support.StorageFactDiscoverer", "Kavo.Server.Tests")]
[AttributeUsage(AttributeTargets.Method)]
public sealed class BrowserStorageFactAttribute : FactAttribute
{
    public BrowserStorageFactAttribute()
    {
        if (Dashboard.Tests.Support.SystemChromium.Find() is null)
        {
            Skip = $"No chromium found: install the system's chromium package or set {Dashboard.Tests.Support.SystemChromium.Setting} to its executable.";
        }
    }
}
