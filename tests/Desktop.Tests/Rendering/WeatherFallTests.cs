namespace Desktop.Tests.Rendering;

public class WeatherFallTests
{
    // The shader puts away the drops whose rank is over the share falling; only the mesh's start is
    // sent, so it must hold every drop the shader keeps.
    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(0.7f)]
    [InlineData(0.8f)]
    [InlineData(1f)]
    public void KeptDrops_HoldEveryDropTheShaderDraws_AndNoMore(float amount)
    {
        var mesh = WeatherFall.Geometry(snow: false);
        int drops = WeatherFall.DropsFor(Engine.Precipitation.Rain, amount);
        float share = drops / (float)WeatherFall.Drops;
        int kept = WeatherFall.KeptDrops(drops);
        for (int i = 0; i < WeatherFall.Drops; i++)
        {
            bool drawn = mesh.Colors[3 * i].A / 255f <= share && drops > 0;
            Assert.True(drawn == i < kept, $"drop {i} of {WeatherFall.Drops}: drawn {drawn}, kept {kept}");
        }
    }
}
