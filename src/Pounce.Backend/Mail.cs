using System.Net;
using System.Net.Mail;
using System.Text;

namespace Pounce.Backend;

/// <summary>Delivers the service's mail (password reset and account deletion codes).</summary>
public interface IMailSender
{
    Task SendAsync(string to, string subject, string body);
}

/// <summary>Writes each mail as an owner-only .eml file into a folder, for a machine without mail delivery; the developer console can list it.</summary>
public sealed class OutboxMailSender(string folder, string from) : IMailSender
{
    public string Folder { get; } = folder;

    public async Task SendAsync(string to, string subject, string body)
    {
        DataFiles.CreateFolder(Folder);
        var name = $"{DateTimeOffset.UtcNow:yyyyMMdd-HHmmss-fff}-{Secrets.NewId()[..8]}.eml";
        var text = new StringBuilder()
            .Append("From: ").Append(from).Append("\r\n")
            .Append("To: ").Append(to).Append("\r\n")
            .Append("Subject: ").Append(subject).Append("\r\n")
            .Append("Date: ").Append(DateTimeOffset.UtcNow.ToString("r")).Append("\r\n")
            .Append("Content-Type: text/plain; charset=utf-8\r\n\r\n")
            .Append(body).Append("\r\n")
            .ToString();
        // Owner-only: the mail holds a reset or deletion code.
        await DataFiles.WriteNewAsync(Path.Combine(Folder, name), text);
    }
}

/// <summary>Sends mail through an SMTP relay configured in the settings.</summary>
public sealed class SmtpMailSender(MailOptions options) : IMailSender
{
    public async Task SendAsync(string to, string subject, string body)
    {
        using var client = new SmtpClient(options.SmtpHost, options.SmtpPort) { EnableSsl = options.SmtpEnableSsl };
        if (options.SmtpUser.Length > 0)
            client.Credentials = new NetworkCredential(options.SmtpUser, options.SmtpPassword);
        using var message = new MailMessage(options.From, to, subject, body);
        await client.SendMailAsync(message);
    }
}
