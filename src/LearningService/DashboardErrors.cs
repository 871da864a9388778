using System.Net;

namespace Tollmere.LearningService;

/// <summary>Plain Korean error pages for the dashboard's paths.</summary>
public static class DashboardErrors
{
    public static Task WriteAsync(HttpContext context)
    {
        var status = context.Response.StatusCode;
        var text = status switch
        {
            404 => "찾는 페이지가 없습니다.",
            400 => "요청을 처리할 수 없습니다. 페이지를 새로 고친 뒤 다시 해 주세요.",
            429 => "요청이 너무 많습니다. 잠시 후 다시 해 주세요.",
            _ => "문제가 생겼습니다. 잠시 후 다시 해 주세요.",
        };
        context.Response.ContentType = "text/html; charset=utf-8";
        return context.Response.WriteAsync($"""
            <!DOCTYPE html><html lang="ko"><head><meta charset="utf-8"><title>{status}</title>
            <link rel="stylesheet" href="/teacher/assets/dashboard.css"></head>
            <body><main class="page"><h1>{WebUtility.HtmlEncode(text)}</h1><p><a href="/teacher/">처음으로</a></p></main></body></html>
            """);
    }
}
