#!/usr/bin/env bash
# Sourced by run.sh and test-env.sh: makes the local certificate authority and the localhost certificate of the
# local HTTPS servers (artifacts/local-ca, never committed) when they are missing, and points SSL_CERT_FILE at the
# system's bundle plus that authority, so the programs started from here trust the local servers and nothing else
# changes in how certificates are checked.

setup_local_ca() {
  local folder="$PWD/artifacts/local-ca" trust
  trust=$(dotnet run -c Release --project samples/LocalServers/Standalone -- cert-setup "$folder" | tail -n 1) || {
    echo "The local certificate authority could not be made; HTTPS tests will fail." >&2
    return 1
  }
  export VELMORA_LOCAL_CA="$folder"
  export SSL_CERT_FILE="$trust"
}

setup_local_ca || true
