using Microsoft.AspNetCore.Http;

namespace Kavo.Server.Dashboard;

/// <summary>What reading a posted form gave: the form, or the status and the one-line reason to answer instead.</summary>
public readonly record struct FormRead(IFormCollection? Form, int Status, string Problem)
{
    public bool Succeeded => Form is not null;
}

/// <summary>
/// Reads a posted form without letting junk through as an exception: too many fields, an overlong name or value, a
/// broken multipart body or a body cut off answer 400, a body over the server's limit 413, each with one line.
/// </summary>
public static class FormBody
{
    /// <summary>No form the game or the dashboard sends has more than a dozen fields.</summary>
    public const int MaxFields = 64;

    public static async Task<FormRead> ReadAsync(HttpContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (!context.Request.HasFormContentType)
        {
            return new FormRead(null, StatusCodes.Status400BadRequest, "the body must be a form, Content-Type application/x-www-form-urlencoded.");
        }

        try
        {
            var reading = context.Request.ReadFormAsync(new Microsoft.AspNetCore.Http.Features.FormOptions
            {
                ValueCountLimit = MaxFields,
                KeyLengthLimit = 256,
                ValueLengthLimit = 64 * 1024,
                MultipartHeadersCountLimit = 8,
                MultipartHeadersLengthLimit = 4096,
                MultipartBodyLengthLimit = 64 * 1024,
                BufferBody = false,
            }, context.RequestAborted);
            return new FormRead(await reading.ConfigureAwait(false), StatusCodes.Status200OK, string.Empty);
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return new FormRead(null, StatusCodes.Status413PayloadTooLarge, "the body is larger than a request may be.");
        }
        catch (Exception e) when (e is InvalidDataException or BadHttpRequestException or IOException or FormatException)
        {
            // The parser's message names the limit or the fault and quotes none of the body.
            return new FormRead(null, StatusCodes.Status400BadRequest, "the body cannot be read as a form: " + OneLine(e.Message));
        }
    }

    private static string OneLine(string text)
    {
        var line = text.ReplaceLineEndings(" ");
        return line.Length <= 200 ? line : line[..200] + "…";
    }
}
