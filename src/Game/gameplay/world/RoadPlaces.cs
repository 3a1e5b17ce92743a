using Engine;

/// <summary>
/// Where a <see cref="Road"/> on the same object leads: the place reached going towards its first
/// point and towards its last (empty for none), in English and Chinese. The direction boards at its
/// junctions name them.
/// </summary>
public sealed class RoadPlaces : Behaviour
{
    public string towardStart = "";
    public string towardEnd = "";
    public string towardStartChinese = "";
    public string towardEndChinese = "";
}
