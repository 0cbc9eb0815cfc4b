using Protocol;

namespace Game.Data.Net;

/// <summary>Reading helpers of the shop reply.</summary>
public static class ResponseShopDataExtensions
{
    extension(ResponseShopData shop)
    {
        /// <summary>When the lineup changes next, in UTC; the minimum date when the text cannot be read.</summary>
        public DateTime NextUpdateTimeUTC => ServerDate.TryParseUtc(shop.next_update_time, out var utc) ? utc : DateTime.MinValue;
    }
}
