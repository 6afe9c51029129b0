namespace Bedside.Facilities;

/// <summary>The station popup as a tapped station section sees it: something that opens on a station.</summary>
/// <remarks><see cref="StationPopup"/> implements it; sections find it in the scene when tapped.</remarks>
public interface IStationPopup
{
    void Open(Station station);
}
