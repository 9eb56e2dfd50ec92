namespace Engine.Web;

/// <summary>How a web request ended (or that it has not ended yet).</summary>
public enum WebRequestResult
{
    /// <summary>The request has not finished yet.</summary>
    InProgress = 0,
    /// <summary>The server answered with a 2xx status (or a 304 to a request carrying "If-None-Match" or
    /// "If-Modified-Since") and the body was received whole.</summary>
    Success = 1,
    /// <summary>No answer: the host could not be reached, the connection broke, the certificate was refused,
    /// the request timed out or it was aborted.</summary>
    ConnectionError = 2,
    /// <summary>The server answered with a status of 400 or above, or with a redirect that was not followed
    /// (whose body is dropped).</summary>
    ProtocolError = 3,
    /// <summary>The answer arrived but its body could not be taken: too long for its buffer, or the target
    /// file could not be written.</summary>
    DataProcessingError = 4,
}
