#!/usr/bin/env bash
# Serves a deployment tree with nginx on 127.0.0.1 (default: artifacts/deploy on the development port 18101, in
# place of the local servers' own static files), in the foreground until Ctrl+C. No system service is involved.
# usage: samples/LocalServers/nginx/serve.sh [TREE] [PORT]
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
repo="$(cd "$here/../../.." && pwd)"
tree="$(cd "${1:-$repo/artifacts/deploy}" && pwd)"
port="${2:-18101}"
prefix="$repo/artifacts/nginx"
mkdir -p "$prefix/tmp"
sed -e "s|@ROOT@|$tree|g" -e "s|@PORT@|$port|g" -e "s|@PREFIX@|$prefix|g" "$here/velmora-tree.conf.template" > "$prefix/nginx.conf"
nginx_bin="$(command -v nginx || echo /usr/sbin/nginx)"
echo "nginx serves $tree at http://127.0.0.1:$port/" >&2
exec "$nginx_bin" -p "$prefix" -e "$prefix/error.log" -c "$prefix/nginx.conf"
