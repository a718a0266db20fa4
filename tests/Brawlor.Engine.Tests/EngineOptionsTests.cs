/*
 * Creates a runtime in a temporary data directory with and without a product name, and expects
 * Application.productName to give that name or the default "Game".
 */
namespace Brawlor.Engine.Tests;

public class EngineOptionsTests
{
    [Fact]
    public void The_product_name_is_the_one_the_game_gives()
    {
        var dir = Directory.CreateTempSubdirectory("engine-options-").FullName;
        try
        {
            using (var rt = EngineRuntime.Create(new EngineOptions { DataDir = dir, EchoLog = false, ProductName = "Kite Run" }))
                Assert.Equal("Kite Run", Application.productName);
            // The earlier runtime is disposed by now, so its name must not carry over.
            using (var rt = EngineRuntime.Create(new EngineOptions { DataDir = dir, EchoLog = false }))
                Assert.Equal("Game", Application.productName);
        }
        finally { Directory.Delete(dir, true); }
    }
}
