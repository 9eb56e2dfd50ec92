#!/usr/bin/env bash
# Sourced by test.sh: trusts the local HTTPS servers (local-ca.sh), installs nginx for the tests that serve packages
# and the deployment tree with it (only the program: the tests start it with their own configuration, no service
# runs), and gives the window test a display. Without DISPLAY it installs what is missing (as root:
# Xvfb, xdotool, Mesa's software OpenGL and the X client libraries the window library loads) and starts Xvfb for the
# run. Without a display and without root the window test is skipped with its reason; under CI it must run.

x11_packages_missing() {
  local missing=()
  command -v Xvfb >/dev/null 2>&1 || missing+=(xvfb)
  local libs lib pkg
  libs=$(ldconfig -p 2>/dev/null || true)
  while read -r lib pkg; do
    grep -qF "$lib" <<<"$libs" || missing+=("$pkg")
  done <<'LIBS'
libGL.so.1 libgl1
libX11.so.6 libx11-6
libXcursor.so.1 libxcursor1
libXi.so.6 libxi6
libXinerama.so.1 libxinerama1
libXrandr.so.2 libxrandr2
libXrender.so.1 libxrender1
LIBS
  # Mesa's software rasteriser (llvmpipe / swrast), for machines without a GPU.
  compgen -G "/usr/lib/*/dri/swrast_dri.so" >/dev/null || compgen -G "/usr/lib/dri/swrast_dri.so" >/dev/null \
    || missing+=(libgl1-mesa-dri)
  echo "${missing[@]}"
}

start_xvfb() {
  # Xvfb picks a free display itself and writes its number to the pipe (-displayfd), so two runs that start
  # at the same moment never share one server.
  # -noreset: by default the server resets when its last client leaves, and a window test opening the next
  # window during that reset fails to reach the display.
  local fifo log n
  log="${TMPDIR:-/tmp}/velmora-xvfb.$$.log"
  fifo=$(mktemp -u "${TMPDIR:-/tmp}/velmora-xvfb.XXXXXX")
  mkfifo "$fifo"
  Xvfb -displayfd 3 -screen 0 1280x720x24 -nolisten tcp -noreset 3>"$fifo" >"$log" 2>&1 &
  XVFB_PID=$!
  n=$(timeout 10 head -n 1 "$fifo" || true)
  rm -f "$fifo"
  if [ -z "$n" ] || ! kill -0 "$XVFB_PID" 2>/dev/null; then
    echo "Xvfb did not start (see $log)." >&2
    kill "$XVFB_PID" 2>/dev/null || true
    return 1
  fi
  export DISPLAY=":$n"
  # Stop our X server when the test run ends, whatever way it ends.
  trap 'kill "$XVFB_PID" 2>/dev/null || true' EXIT
  echo "Started Xvfb on $DISPLAY for the window test." >&2
}

# The window tests click through the X server with xdotool (Debian's package of that name).
command -v xdotool >/dev/null 2>&1 || apt_install xdotool || true

if [ -z "${DISPLAY:-}" ]; then
  missing=$(x11_packages_missing)
  if [ -n "$missing" ]; then
    # shellcheck disable=SC2086
    apt_install $missing || true
  fi
  if command -v Xvfb >/dev/null 2>&1 && [ -z "$(x11_packages_missing)" ]; then
    start_xvfb || true
  fi
  if [ -z "${DISPLAY:-}" ]; then
    if [ "${CI:-}" = "true" ]; then
      echo "No display and Xvfb could not be set up: the window test will fail under CI." >&2
    else
      echo "No display (and no Xvfb): the window test is skipped." >&2
    fi
  fi
fi

# The cipher tests compare with openssl's AES-CBC (sha256sum comes with coreutils).
if ! command -v openssl >/dev/null 2>&1; then
  apt_install openssl || true
fi

# nginx: the tests start their own on a free loopback port with their configuration, logs and pid in a temp
# folder, so only the binary is needed. The package's post-install step would start the system service; a policy
# script keeps it from starting.
if ! command -v nginx >/dev/null 2>&1 && [ ! -x /usr/sbin/nginx ]; then
  if [ "$(id -u)" -eq 0 ] && [ ! -e /usr/sbin/policy-rc.d ]; then
    printf '#!/bin/sh\nexit 101\n' > /usr/sbin/policy-rc.d
    chmod +x /usr/sbin/policy-rc.d
    apt_install nginx || echo "nginx is missing: the nginx tests will fail." >&2
    rm -f /usr/sbin/policy-rc.d
  else
    apt_install nginx || echo "nginx is missing: the nginx tests will fail." >&2
  fi
fi

source scripts/local-ca.sh
