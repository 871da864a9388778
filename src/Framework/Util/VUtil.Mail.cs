using System.Globalization;
using System.Net;
using System.Net.Mail;
using Tollmere.Platform;

namespace Vell;

public static partial class VUtil
{
    /// <summary>
    /// Sends a plain-text message through the SMTP server of the settings "Mail.SmtpHost" and "Mail.SmtpPort" (587 by
    /// default), signing in with "Mail.User" and "Mail.Password" when they are set. The connection is secured with
    /// STARTTLS and the server's certificate is checked; "Mail.EnableSsl" false is honoured only for a server on this
    /// machine. False, with a log line, when no server is configured or the message is not sent.
    /// </summary>
    public static bool SendEMail(string mail_sender, string mail_receiver, string subject, string body)
    {
        var host = Settings.Get("Mail.SmtpHost");
        if (string.IsNullOrWhiteSpace(host))
        {
            VLogger.WriteError("[VUtil] SendEMail: no mail server is configured (setting Mail.SmtpHost).");
            return false;
        }
        int port = Settings.GetInt("Mail.SmtpPort", 587);
        bool ssl = Settings.GetBool("Mail.EnableSsl", true);
        if (!ssl && !IsLoopbackHost(host))
        {
            VLogger.WriteError("[VUtil] SendEMail: mail to {0} must be sent over TLS; Mail.EnableSsl false is for a local server only.", host);
            return false;
        }
        try
        {
            using var message = new MailMessage(mail_sender, mail_receiver, subject, body) { IsBodyHtml = false };
            using var client = new SmtpClient(host, port)
            {
                EnableSsl = ssl,
                DeliveryMethod = SmtpDeliveryMethod.Network,
                Timeout = Settings.GetInt("Mail.TimeoutMs", 30000),
            };
            var user = Settings.Get("Mail.User");
            if (!string.IsNullOrEmpty(user)) client.Credentials = new NetworkCredential(user, Settings.Get("Mail.Password") ?? "");
            else client.UseDefaultCredentials = false;
            client.Send(message);
            return true;
        }
        catch (Exception e) when (e is SmtpException or FormatException or ArgumentException or InvalidOperationException)
        {
            VLogger.WriteError("[VUtil] SendEMail to {0} through {1}:{2} failed: {3}", mail_receiver, host,
                port.ToString(CultureInfo.InvariantCulture), e.Message);
            return false;
        }
    }

    private static bool IsLoopbackHost(string host) =>
        host.Equals("localhost", StringComparison.OrdinalIgnoreCase) || (IPAddress.TryParse(host, out var ip) && IPAddress.IsLoopback(ip));
}
