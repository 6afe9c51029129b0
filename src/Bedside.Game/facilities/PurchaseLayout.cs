namespace Bedside.Facilities;

/// <summary>
/// The sizes and places of the buying interface that <see cref="PurchaseInterface"/> builds, by
/// name, in canvas units of the 1080 × 1920 reference screen. Positions are offsets from the
/// anchor each piece is placed at (y grows upwards).
/// </summary>
internal static class PurchaseLayout
{
    /// <summary>The rounded card every popup is drawn on, with its outline and its tail.</summary>
    public static class Card
    {
        public const float Radius = 44f;
        public const float PaperInset = 4f;
        public const float PaperRadius = 40f;
        public const float TailSize = 64f;
        public const float TailPaperSize = 56f;
        public const float TailAngle = 45f;

        /// <summary>Height of the card's bottom edge over its point in the ward, where the tail's tip lands.</summary>
        public const float LiftOverPoint = 40f;
    }

    /// <summary>The station popup: header, profit and time tiles, milestone bar, buy button and toasts.</summary>
    public static class StationPopup
    {
        public static readonly Vector2 Size = new(660f, 600f);

        public static readonly Vector2 HeaderSize = new(624f, 150f);
        public static readonly Vector2 HeaderAt = new(0f, -18f);
        public const float HeaderRadius = 34f;
        public const float IconBackdrop = 118f;
        public static readonly Vector2 IconBackdropAt = new(86f, 0f);
        public const float Icon = 92f;

        public const float TitleFont = 50f;
        public const float TitleMinFont = 34f;
        public static readonly Vector2 TitleSize = new(420f, 70f);
        public static readonly Vector2 TitleAt = new(166f, 28f);
        public const float LevelFont = 40f;
        public const float LevelAlpha = 0.8f;
        public static readonly Vector2 LevelSize = new(420f, 56f);
        public static readonly Vector2 LevelAt = new(166f, -34f);

        public static readonly Vector2 TileSize = new(304f, 150f);
        public const float TileRadius = 30f;
        public static readonly Vector2 ProfitAt = new(-160f, -184f);
        public static readonly Vector2 TimeAt = new(160f, -184f);
        public const float CaptionFont = 34f;
        public static readonly Vector2 CaptionSize = new(280f, 48f);
        public static readonly Vector2 CaptionAt = new(0f, -12f);
        public const float Coin = 62f;
        public static readonly Vector2 CoinAt = new(-64f, -20f);
        public const float ValueFont = 58f;
        public static readonly Vector2 ProfitValueSize = new(170f, 76f);
        public static readonly Vector2 ProfitValueAt = new(-22f, -20f);
        public static readonly Vector2 TimeValueSize = new(280f, 76f);
        public static readonly Vector2 TimeValueAt = new(0f, -20f);

        public static readonly Vector2 TrackSize = new(366f, 32f);
        public static readonly Vector2 TrackAt = new(-312f, -372f);
        public const float TrackRadius = 16f;
        public static readonly Vector2 MarkersSize = new(250f, 60f);
        public static readonly Vector2 MarkersAt = new(312f, -358f);
        public const float MarkerSpacing = 4f;

        public static readonly Vector2 ButtonSize = new(624f, 132f);
        public const float ButtonMargin = 22f;

        public static readonly Vector2 ToastsSize = new(400f, 200f);
        public static readonly Vector2 ToastsAt = new(0f, 16f);
        public const float ToastSpacing = 12f;
    }

    /// <summary>The unlock popup: the badge with the treatment's icon and a lock, title, caption, unlock and close buttons.</summary>
    public static class UnlockPopup
    {
        public static readonly Vector2 Size = new(600f, 460f);
        public const float Badge = 176f;
        public static readonly Vector2 BadgeAt = new(0f, 6f);
        public const float Icon = 124f;
        public const float Lock = 76f;
        public static readonly Vector2 LockAt = new(60f, -56f);

        public const float TitleFont = 52f;
        public const float TitleMinFont = 36f;
        public static readonly Vector2 TextSize = new(540f, 72f);
        public static readonly Vector2 TitleAt = new(0f, -106f);
        public const float CaptionFont = 36f;
        public static readonly Vector2 CaptionSize = new(540f, 56f);
        public static readonly Vector2 CaptionAt = new(0f, -178f);

        public static readonly Vector2 ButtonSize = new(540f, 140f);
        public const float ButtonMargin = 30f;

        public const float Close = 84f;
        public static readonly Vector2 CloseAt = new(-58f, -58f);
        public const float CloseFont = 56f;
        public static readonly Vector2 CloseGlyphAt = new(0f, 3f);
    }

    /// <summary>The list of one-shot upgrades along the bottom of the screen.</summary>
    public static class List
    {
        public const float Height = 700f;
        public const float Radius = 48f;

        /// <summary>How far the card reaches below the screen's edge, so its rounded bottom corners are hidden.</summary>
        public const float Sink = 48f;

        public const float TitleFont = 54f;
        public static readonly Vector2 TitleSize = new(600f, 80f);
        public static readonly Vector2 TitleAt = new(48f, -26f);

        /// <summary>The window the rows scroll in: its width, its top below the card's, and the height it leaves the title and the margin.</summary>
        public const float WindowWidth = 1000f;
        public const float WindowTop = -116f;
        public const float WindowSpare = 140f;
        public const float RowSpacing = 12f;
    }

    /// <summary>A row of the list: icon with the affordable badge, description and buy button.</summary>
    public static class Row
    {
        public static readonly Vector2 Size = new(1000f, 124f);
        public const float Radius = 32f;
        public const float Icon = 104f;
        public static readonly Vector2 IconAt = new(78f, 0f);
        public const float Picture = 84f;
        public const float Badge = 48f;
        public static readonly Vector2 BadgeAt = new(40f, 40f);
        public const float BadgeArrow = 30f;

        public const float DescriptionFont = 42f;
        public const float DescriptionMinFont = 30f;
        public static readonly Vector2 DescriptionSize = new(520f, 100f);
        public static readonly Vector2 DescriptionAt = new(156f, 0f);

        public static readonly Vector2 ButtonSize = new(290f, 100f);
        public const float ButtonMargin = 14f;
    }

    /// <summary>The green marker over a station with a level the player can afford.</summary>
    public static class Marker
    {
        public const float Disc = 100f;
        public const float Arrow = 62f;
        public static readonly Vector2 LiftOverPoint = new(0f, 12f);

        /// <summary>The arrow's bob, measured from the disc's bottom edge: at rest at the disc's middle, then up.</summary>
        public const float BobLow = 46f;
        public const float BobHigh = 58f;
    }

    /// <summary>A milestone bonus toast and a milestone marker of the bar.</summary>
    public static class Milestone
    {
        public static readonly Vector2 ToastSize = new(380f, 88f);
        public const float ToastRadius = 44f;
        public const float Star = 60f;
        public static readonly Vector2 StarAt = new(50f, 0f);
        public const float TextFont = 44f;
        public const float TextMinFont = 30f;
        public static readonly Vector2 TextSize = new(276f, 80f);
        public static readonly Vector2 TextAt = new(90f, 0f);

        public const float MarkerSize = 58f;
        public const float MarkerDot = 34f;
    }

    /// <summary>A buy button: the coin and price, with an optional caption and the price on a white pill.</summary>
    public static class BuyButton
    {
        public const float MaxRadius = 40f;
        public const float Coin = 60f;
        public const float PriceFont = 50f;

        /// <summary>Without a caption: coin and price side by side about the middle.</summary>
        public static readonly Vector2 CoinAt = new(-58f, 0f);
        public static readonly Vector2 PriceSize = new(170f, 80f);
        public static readonly Vector2 PriceAt = new(-18f, 0f);

        /// <summary>With a caption: arrow and caption on the left, the pill with the coin and price on the right.</summary>
        public const float Arrow = 54f;
        public static readonly Vector2 ArrowAt = new(58f, 0f);
        public const float CaptionFont = 48f;
        public static readonly Vector2 CaptionSize = new(260f, 80f);
        public static readonly Vector2 CaptionAt = new(98f, 0f);
        public const float PillWidth = 250f;
        public const float PillInset = 36f;
        public static readonly Vector2 PillAt = new(-18f, 0f);
        public static readonly Vector2 PillCoinAt = new(48f, 0f);
        public static readonly Vector2 PillPriceSize = new(160f, 80f);
        public static readonly Vector2 PillPriceAt = new(86f, 0f);
    }
}
