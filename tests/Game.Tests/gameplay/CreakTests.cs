namespace Game.Tests;

public class CreakTests
{
    [Theory]
    [InlineData(0.2f, 5f, false, 0f)]     // towing along, or a load sitting still: silent
    [InlineData(0.5f, 0.3f, false, 0f)]   // pulled hard, but it has just creaked
    [InlineData(0.5f, 1f, true, 0.8f)]    // pulled hard: a creak, louder the harder
    [InlineData(3f, 1f, true, 1f)]        // past its strength: as loud as it gets
    public void AHitchOrALoad_CreaksWhenWorkedHard_NotOverAndOver(float strain, float since, bool creaks, float volume)
    {
        var (creak, v) = Creaks.At(strain, since);
        Assert.Equal(creaks, creak);
        Assert.Equal(volume, v, 3);
    }
}
