/*
 * Checks that report fields hold reader functions which run when the report is written, so a value
 * changed after registration still shows.
 */
namespace Brawlor.Engine.Tests;

public class RunReportTests
{
    [Fact]
    public void Fields_are_read_at_write_time_in_first_added_order_and_a_second_set_replaces_the_reader()
    {
        int kills = 1;
        try
        {
            RunReport.Set("t.kills", () => kills);
            RunReport.Set("t.mode", () => "first");
            RunReport.Set("t.mode", () => "second");
            kills = 7;

            var report = new Dictionary<string, object?> { ["t.mode"] = "host" };
            RunReport.WriteInto(report);

            Assert.Equal(7, report["t.kills"]);
            Assert.Equal("second", report["t.mode"]);
            // The registry is static and may hold other fields, so the test compares only its own
            // prefix and removes its entries in the finally block.
            var names = RunReport.Names.Where(n => n.StartsWith("t.", StringComparison.Ordinal)).ToArray();
            Assert.Equal(new[] { "t.kills", "t.mode" }, names);
        }
        finally
        {
            RunReport.Remove("t.kills");
            RunReport.Remove("t.mode");
        }
        Assert.DoesNotContain("t.mode", RunReport.Names);
    }
}
