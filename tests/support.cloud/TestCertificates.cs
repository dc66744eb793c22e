/*
 * Builds a short-lived two-link chain in memory: a self-signed authority, then a server
 * certificate signed with its key. Each call draws new keys, so certificates from separate calls
 * do not verify against each other. Only PEM text leaves; the authority's private key is disposed
 * unexported.
 */
using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Gyrex.Tests.Support.Cloud;

/// <summary>A certificate authority of the test's own and a server certificate it signed, as PEM text.</summary>
public sealed record TestCertificates(string AuthorityPem, string ServerPem, string ServerKeyPem)
{
    /// <summary>A server certificate for <paramref name="serverName"/> (a DNS name or an IP address).</summary>
    public static TestCertificates For(string serverName)
    {
        using var authorityKey = RSA.Create(2048);
        var authorityRequest = new CertificateRequest("CN=Gyrex test authority", authorityKey, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        // The 0 is ignored because the flag before it says there is no path length limit.
        authorityRequest.CertificateExtensions.Add(new X509BasicConstraintsExtension(true, false, 0, true));
        authorityRequest.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.KeyCertSign | X509KeyUsageFlags.CrlSign, true));
        var now = DateTimeOffset.UtcNow;
        using var authority = authorityRequest.CreateSelfSigned(now.AddDays(-1), now.AddDays(30));

        using var serverKey = RSA.Create(2048);
        var serverRequest = new CertificateRequest("CN=" + serverName, serverKey, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        if (IPAddress.TryParse(serverName, out var ip))
        {
            names.AddIpAddress(ip);
        }
        else
        {
            names.AddDnsName(serverName);
        }
        serverRequest.CertificateExtensions.Add(names.Build());
        serverRequest.CertificateExtensions.Add(new X509BasicConstraintsExtension(false, false, 0, false));
        serverRequest.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid("1.3.6.1.5.5.7.3.1")], false));
        // Create throws if this validity reaches outside the issuer's, hence the shared now and 29
        // days within 30.
        using var server = serverRequest.Create(authority, now.AddDays(-1), now.AddDays(29), RandomNumberGenerator.GetBytes(8));
        // Create returns a certificate without its private key, so the key is exported separately.
        return new TestCertificates(authority.ExportCertificatePem(), server.ExportCertificatePem(), serverKey.ExportPkcs8PrivateKeyPem());
    }
}
