/*
 * Checks how ZamoNetworkStatus sorts HTTP status codes into categories and which codes it counts
 * as network errors.
 */
using global::ZamoUtils;

namespace ZamoLibCore.Tests.ZamoUtils.Web;

public sealed class ZamoNetworkStatusTests
{
    /// <summary>
    /// The rows sit on both sides of the borders, such as 99 and 100 or 599 and 600. Within 4xx,
    /// 401 and 407, 404 and 410, and 400, 413 and 417 have categories of their own; neighbours such
    /// as 406, 416 and 418 fall back to ClientError.
    /// </summary>
    public static TheoryData<int, ZamoHttpStatus> Categories => new()
    {
        { -1, ZamoHttpStatus.Unknown },
        { 99, ZamoHttpStatus.Unknown },
        { 100, ZamoHttpStatus.Informational },
        { 204, ZamoHttpStatus.Success },
        { 299, ZamoHttpStatus.Success },
        { 304, ZamoHttpStatus.Redirection },
        { 400, ZamoHttpStatus.BadRequest },
        { 401, ZamoHttpStatus.AuthorizationError },
        { 407, ZamoHttpStatus.AuthorizationError },
        { 404, ZamoHttpStatus.NotFound },
        { 410, ZamoHttpStatus.NotFound },
        { 413, ZamoHttpStatus.BadRequest },
        { 417, ZamoHttpStatus.BadRequest },
        { 406, ZamoHttpStatus.ClientError },
        { 408, ZamoHttpStatus.ClientError },
        { 416, ZamoHttpStatus.ClientError },
        { 418, ZamoHttpStatus.ClientError },
        { 499, ZamoHttpStatus.ClientError },
        { 500, ZamoHttpStatus.ServerError },
        { 599, ZamoHttpStatus.ServerError },
        { 600, ZamoHttpStatus.Unknown },
    };

    [Theory]
    [MemberData(nameof(Categories))]
    public void Categorize_sorts_codes(int code, ZamoHttpStatus expected) =>
        Assert.Equal(expected, ZamoNetworkStatus.Categorize(code));

    /// <summary>
    /// 500 and 505 lie just outside 502 to 504. 408 is true here although Categorize calls it a
    /// ClientError, and 0, which WebHelper gives for a refused connection, is false.
    /// </summary>
    [Theory]
    [InlineData(408, true)]
    [InlineData(502, true)]
    [InlineData(503, true)]
    [InlineData(504, true)]
    [InlineData(500, false)]
    [InlineData(505, false)]
    [InlineData(0, false)]
    public void Only_timeouts_and_gateway_failures_are_network_errors(int code, bool expected) =>
        Assert.Equal(expected, ZamoNetworkStatus.IsNetworkError(code));
}
