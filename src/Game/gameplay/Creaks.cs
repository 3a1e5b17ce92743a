/// <summary>
/// When something under strain creaks: from <see cref="From"/> of what it can bear (a hitch's share
/// of its break force, a load's shifting speed against what throws it off), at most once every
/// <see cref="Gap"/> seconds, louder the harder it is worked.
/// </summary>
public static class Creaks
{
    public const float From = 0.3f, Gap = 0.7f;

    public static (bool creak, float volume) At(float strain, float since) =>
        strain >= From && since >= Gap ? (true, Math.Clamp(0.3f + strain, 0.3f, 1f)) : (false, 0f);
}
