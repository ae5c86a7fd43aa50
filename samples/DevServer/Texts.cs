using System.Text;
using Microsoft.AspNetCore.Http;

namespace DevServer;

/// <summary>Short plain-text answers: errors and refusals, each naming what was wrong.</summary>
internal static class Texts
{
    public static Task SendAsync(HttpContext context, ResponseSender sender, int status, string text, Fault? fault, RequestTally tally)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = "text/plain; charset=utf-8";
        return sender.SendAsync(context, Encoding.UTF8.GetBytes(text + "\n"), fault, tally);
    }
}
