using Engine.Net;

namespace CSF
{
    /// <summary>
    /// Fetches the version record or a resource list and, when <see cref="ShellSettings.RequireSignedResources"/>
    /// is on, its signature: the file named after it with ".sig" appended (before any query), which must verify
    /// against <see cref="TrustedKey"/> over the exact bytes received.
    /// </summary>
    public sealed class SignedText
    {
        private SignedText(string text, string error)
        {
            Text = text;
            Error = error;
        }

        /// <summary>The body as text; null when <see cref="Error"/> is set.</summary>
        public string Text { get; }

        /// <summary>Null on success; otherwise why the file cannot be used (the request's error or the signature's).</summary>
        public string Error { get; }

        /// <summary>The signature's URL: ".sig" appended to the path, the query kept.</summary>
        public static string SignatureUrl(string url)
        {
            ArgumentNullException.ThrowIfNull(url);
            int query = url.IndexOf('?');
            return query < 0 ? url + ScriptFileNames.SignatureSuffix : url[..query] + ScriptFileNames.SignatureSuffix + url[query..];
        }

        /// <summary>GETs the file (within the list size limit) and checks its signature; never throws for a failed request.</summary>
        public static async Task<SignedText> FetchAsync(string url)
        {
            byte[] data;
            string text;
            using (WebRequest request = UpdateRequests.ForList(url))
            {
                await request;
                if (!string.IsNullOrEmpty(request.Error))
                {
                    return new SignedText(null, request.Error);
                }
                data = request.Data;
                text = request.Text;
            }
            string problem = await CheckSignatureAsync(url, data);
            return problem == null ? new SignedText(text, null) : new SignedText(null, problem);
        }

        /// <summary>Null when the bytes may be used (signature verified, or signatures not required); else why not.</summary>
        public static async Task<string> CheckSignatureAsync(string url, byte[] data)
        {
            if (AppSetting.Settings != null && !AppSetting.Settings.RequireSignedResources)
            {
                return null;
            }
            string key = TrustedKey.Resolve();
            if (string.IsNullOrWhiteSpace(key))
            {
                return "the signature cannot be checked: " + ScriptSigner.Describe(ScriptSignatureStatus.NoTrustedKey);
            }
            string signatureUrl = SignatureUrl(url);
            string signature;
            using (WebRequest request = UpdateRequests.ForSignature(signatureUrl))
            {
                await request;
                if (!string.IsNullOrEmpty(request.Error))
                {
                    return "its signature " + signatureUrl + " could not be fetched: " + request.Error;
                }
                signature = request.Text;
            }
            ScriptSignatureStatus status = ScriptSigner.Check(key, data, signature);
            return status == ScriptSignatureStatus.Valid ? null : "its signature " + signatureUrl + " is not valid: " + ScriptSigner.Describe(status);
        }
    }
}
