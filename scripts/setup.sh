#!/usr/bin/env bash
# Installs what the player and its window tests need beyond the .NET SDK:
# a virtual display for headless machines, fonts (one with both Latin and CJK glyphs, and DejaVu
# Sans, which the text tests also draw with), and nginx for the test that
# serves the content through a stock web server (the tests start it themselves; Debian's package may
# also start its own service on port 80, which they do not use).
set -euo pipefail
need=()
command -v Xvfb >/dev/null 2>&1 || need+=(xvfb xauth)
# /usr/sbin is often not on an ordinary user's PATH.
command -v nginx >/dev/null 2>&1 || [ -x /usr/sbin/nginx ] || need+=(nginx)
# A CJK-only fallback face (such as Droid Sans Fallback) is not enough: it has no Latin.
fonts="$(fc-list : family 2>/dev/null || true)"
grep -qi 'WenQuanYi Micro Hei' <<<"$fonts" || need+=(fontconfig fonts-wqy-microhei)
grep -qi 'DejaVu Sans' <<<"$fonts" || need+=(fontconfig fonts-dejavu-core)
if [ ${#need[@]} -gt 0 ]; then
  echo "setup: installing ${need[*]}"
  sudo=""
  [ "$(id -u)" -ne 0 ] && sudo="sudo"
  $sudo apt-get update -qq || echo "setup: apt-get update failed; trying the install with the current lists"
  DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -qq "${need[@]}"
fi
