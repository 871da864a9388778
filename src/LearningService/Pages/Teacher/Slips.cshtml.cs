using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;

namespace Tollmere.LearningService.Pages.Teacher;

/// <summary>New passwords, shown this once as a list and as cut-out slips to print; a reload finds them gone.</summary>
public sealed class SlipsModel(SlipStore store, DashboardData data) : PageModel
{
    public Slips? Slips { get; private set; }
    public DashboardData Data => data;

    public static string PathOf(string slipId) => $"/teacher/slips/{slipId}";

    public async Task<IActionResult> OnGetAsync(string id)
    {
        Slips = await store.TakeAsync(Dashboard.TeacherNo(User), id, HttpContext.RequestAborted);
        // Never kept by the browser or anything between: the page holds passwords.
        Response.Headers.CacheControl = "no-store";
        if (Slips == null) Response.StatusCode = StatusCodes.Status410Gone;
        return Page();
    }
}
