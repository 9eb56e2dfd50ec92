#!/usr/bin/env bash
# Installs what the build and the tests need when it is missing. Sourced by run.sh and test.sh.
set -euo pipefail

need_dotnet() {
  if ! command -v dotnet >/dev/null 2>&1; then
    echo "The .NET 10 SDK is required (dotnet on PATH); install it and run this again." >&2
    exit 1
  fi
}

# apt_install PACKAGE... installs Debian packages when running as root (CI and fresh machines).
apt_install() {
  if [ "$(id -u)" -ne 0 ] || ! command -v apt-get >/dev/null 2>&1; then
    echo "Missing packages: $* (install them to run everything)." >&2
    return 1
  fi
  if [ -z "${APT_UPDATED:-}" ]; then
    DEBIAN_FRONTEND=noninteractive apt-get update -qq >/dev/null
    APT_UPDATED=1
  fi
  DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "$@" >/dev/null
}

need_dotnet
