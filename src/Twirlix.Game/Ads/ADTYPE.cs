namespace Twirlix.Game.Ads;

/// <summary>The five ad unit ids of this application, as the ad receiver on "Canvas" gets them.</summary>
public sealed class ADTYPE
{
    public string? banner { get; set; }

    public string? intersititial { get; set; }

    public string? reward { get; set; }

    public string? full { get; set; }

    public string? start { get; set; }

    public override string ToString() =>
        $"banner={banner} intersititial={intersititial} reward={reward} full={full} start={start}";
}
