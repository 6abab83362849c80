#!/usr/bin/env bash
# Runs every test, the windowed ones on a virtual screen. On Debian or Ubuntu it first installs what the windowed
# tests need (as root, or through sudo); without either it prints the one line to install them and stops.
# Extra arguments go to `dotnet test` (for example --filter "Category!=Window").
set -euo pipefail
cd "$(dirname "$0")"

# xvfb-run needs xauth; the game needs GL, X and ALSA libraries and the DejaVu font; the UI tests drive it with xdotool.
PKGS="xvfb xauth xdotool libgl1-mesa-dri libglx-mesa0 libx11-6 libxrandr2 libxinerama1 libxcursor1 libxi6 libasound2 fonts-dejavu-core"

installed() {
  dpkg -s "$1" >/dev/null 2>&1 && return 0
  # Releases with 64-bit time renamed the sound library.
  [ "$1" = libasound2 ] && dpkg -s libasound2t64 >/dev/null 2>&1
}

missing_packages() {
  command -v dpkg >/dev/null 2>&1 || return 0
  local out=""
  for p in $PKGS; do installed "$p" || out="$out $p"; done
  echo "${out# }"
}

install_line() {
  echo "test.sh: the windowed tests need packages this machine lacks. Install them with:" >&2
  echo "  sudo apt-get install -y --no-install-recommends $1" >&2
}

missing=$(missing_packages)
if [ -n "$missing" ]; then
  SUDO=""
  if [ "$(id -u)" -ne 0 ]; then
    command -v sudo >/dev/null 2>&1 || { install_line "$missing"; exit 1; }
    SUDO="sudo"
  fi
  echo "test.sh: installing $missing"
  export DEBIAN_FRONTEND=noninteractive
  $SUDO apt-get update -qq || true
  if ! $SUDO apt-get install -y -qq --no-install-recommends $missing >/dev/null; then
    # A release that renamed a package (libasound2 became libasound2t64) must not stop the run: take them one by one.
    for p in $missing; do
      $SUDO apt-get install -y -qq --no-install-recommends "$p" >/dev/null 2>&1 \
        || { [ "$p" = libasound2 ] && $SUDO apt-get install -y -qq --no-install-recommends libasound2t64 >/dev/null 2>&1; } \
        || true
    done
  fi
  missing=$(missing_packages)
  [ -z "$missing" ] || { install_line "$missing"; exit 1; }
fi

exec xvfb-run -a -s "-screen 0 1280x720x24" dotnet test KartRace.sln "$@"
