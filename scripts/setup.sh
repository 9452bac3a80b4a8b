#!/usr/bin/env bash
# Installs what the player and its window tests need beyond the .NET SDK:
# a virtual display for headless machines, fonts (one with both Latin and CJK glyphs, and DejaVu
# Sans, which the text tests also draw with), and nginx for the test that
# serves the content through a stock web server (the tests start it themselves; Debian's package may
# also start its own service on port 80, which they do not use).
# Without root and without sudo it says what to install and goes on.
set -euo pipefail
need=()
command -v Xvfb >/dev/null 2>&1 || need+=(xvfb xauth)
# /usr/sbin is often not on an ordinary user's PATH.
command -v nginx >/dev/null 2>&1 || [ -x /usr/sbin/nginx ] || need+=(nginx)
# A CJK-only fallback face (such as Droid Sans Fallback) is not enough: it has no Latin.
# The list is read into a variable, not piped into grep -q, which could break the pipe under pipefail.
fonts="$(fc-list : family 2>/dev/null || true)"
grep -qi 'WenQuanYi Micro Hei' <<<"$fonts" || need+=(fontconfig fonts-wqy-microhei)
grep -qi 'DejaVu Sans' <<<"$fonts" || need+=(fontconfig fonts-dejavu-core)
[ ${#need[@]} -eq 0 ] && exit 0

sudo=""
if [ "$(id -u)" -ne 0 ]; then
  if ! command -v sudo >/dev/null 2>&1; then
    echo "setup: missing ${need[*]}, and this user can neither install (not root) nor use sudo." >&2
    echo "setup: ask an administrator to run: apt-get install ${need[*]}" >&2
    echo "setup: going on without them; the window and nginx tests fail until they are installed." >&2
    exit 0
  fi
  sudo="sudo"
fi
echo "setup: installing ${need[*]}"
# Wait for another install that holds the package lock instead of failing at once.
lock=(-o DPkg::Lock::Timeout=600)
$sudo apt-get "${lock[@]}" update -qq || echo "setup: apt-get update failed; trying the install with the current lists"
DEBIAN_FRONTEND=noninteractive $sudo apt-get "${lock[@]}" install -y -qq "${need[@]}"
