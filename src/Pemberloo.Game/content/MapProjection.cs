namespace Pemberloo.Game.Content;

/// <summary>Stylised Mercator projection of the world-map picture, shared by the catalogue and the map painter.</summary>
public static class MapProjection
{
    public const float WestLongitude = -135f, EastLongitude = 160f;
    public const float NorthLatitude = 75f, SouthLatitude = -58f;
    const float Margin = 0.03f, VerticalMargin = 0.05f;

    /// <summary>Normalised map position of a longitude/latitude in degrees.</summary>
    public static MapPoint Project(float longitude, float latitude)
    {
        float x = Margin + (1 - 2 * Margin) * (longitude - WestLongitude) / (EastLongitude - WestLongitude);
        double top = Mercator(NorthLatitude), bottom = Mercator(SouthLatitude);
        float y = VerticalMargin + (1 - 2 * VerticalMargin) * (float)((top - Mercator(latitude)) / (top - bottom));
        return new MapPoint(x, y);
    }

    static double Mercator(float latitude)
    {
        double phi = Math.Clamp(latitude, -85f, 85f) * Math.PI / 180;
        return Math.Log(Math.Tan(Math.PI / 4 + phi / 2));
    }
}
